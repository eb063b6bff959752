using System.Buffers.Binary;
using System.Text;
using IdleGarrow.State;
using Keelwork;
using QZLibraryGameMail.Events;

namespace QZLibraryGameMail.Models;

/// <summary>
/// The mail list and the highest server mail id seen, kept in "mail.dat" in the working folder. A model of the
/// container, not one of the save records: it owns its file. The bytes are made on the main thread
/// (<see cref="ToBytes"/>) and written by the mail file writer thread, newest bytes first.
/// <para>
/// Layout, little-endian: LastMailId int32, then entries until the end of the file: key int32, isLocalMail bool,
/// id int32, type int32, languageType int32, isRead bool, title, body, tip (strings), sendTime int64,
/// expiryTime int64, limitVersion (string), isClaimedAttachments bool, the attachment count int32 and that many
/// records of type int32, id (string), count int64. A string is its UTF-8 length in 7-bit groups (low group first,
/// the high bit on every byte but the last) and then the bytes. A bool is one byte; any non-zero byte reads true.
/// </para>
/// </summary>
public sealed class MailModel : AbstractModel
{
    public const string FileName = "mail.dat";

    // the file's texts must be valid UTF-8: a damaged byte ends the read instead of becoming a replacement character
    private static readonly UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private MailFileWriter? writer;

    /// <summary>The highest server mail id below the test mail ids seen so far.</summary>
    public int LastMailId { get; set; }

    public Dictionary<int, MailContentInfoItem> MailContentInfoItemDic { get; } = new();

    protected override void OnInit()
    {
        MailContentInfoItemDic.Clear();
        var path = GetSavePath();
        // read on the main thread without touching a file: what an interrupted write left beside "mail.dat" is
        // settled by the writer thread's next write
        var bytes = VARNIX.IOSystem.ReadAsRecovered(path, out var error);
        if (bytes is null)
        {
            // a first start has no file yet: that is no error worth an event
            if (File.Exists(path) || File.Exists(path + VARNIX.IOSystem.BackupSuffix))
                SendEvent(new ReadFileExceptionEvent(new IOException(error ?? "mail.dat cannot be read")));
            return;
        }
        if (FromBytes(bytes) is { } damage)
            SendEvent(new ReadFileExceptionEvent(damage));
    }

    /// <summary>The working folder's "mail.dat" (the archive root folder, not a per-login folder).</summary>
    public string GetSavePath() =>
        ArchiveManager.PersistentDataPath + "/" + ArchiveDataSetting.Instance.WorkingFolderName + "/" + FileName;

    /// <summary>
    /// Replaces the list with the file's entries. A file that ends inside an entry or holds a bad text keeps the
    /// entries read before the damage and returns the error (null when the whole file read).
    /// </summary>
    public Exception? FromBytes(byte[]? bytes)
    {
        MailContentInfoItemDic.Clear();
        LastMailId = 0;
        if (bytes is null || bytes.Length == 0)
            return null;
        var reader = new Reader(bytes);
        try
        {
            LastMailId = reader.Int32();
            while (reader.Position < bytes.Length)
            {
                var key = reader.Int32();
                var item = ReadItem(ref reader);
                // of two entries under one key the later one is kept
                MailContentInfoItemDic[key] = item;
            }
            return null;
        }
        catch (Exception e) when (e is EndOfStreamException or DecoderFallbackException or InvalidDataException)
        {
            return new InvalidDataException("mail.dat is damaged at byte " + reader.Position + ": " + e.Message, e);
        }
    }

    private static MailContentInfoItem ReadItem(ref Reader r)
    {
        var item = new MailContentInfoItem
        {
            isLocalMail = r.Bool(),
            id = r.Int32(),
            type = r.Int32(),
            languageType = r.Int32(),
            isRead = r.Bool(),
            title = r.String(),
            body = r.String(),
            tip = r.String(),
            sendTime = r.Int64(),
            expiryTime = r.Int64(),
            limitVersion = r.String(),
            isClaimedAttachments = r.Bool(),
        };
        var count = r.Int32();
        if (count < 0)
            throw new InvalidDataException("negative attachment count " + count);
        for (var i = 0; i < count; i++)
            item.mailRewardItemList.Add(new MailAttachmentItem { type = r.Int32(), id = r.String(), count = r.Int64() });
        return item;
    }

    /// <summary>The file's bytes; an empty list gives the four bytes of <see cref="LastMailId"/>.</summary>
    public byte[] ToBytes()
    {
        var size = 4;
        foreach (var (_, m) in MailContentInfoItemDic)
        {
            size += 4 + 1 + 4 + 4 + 4 + 1 + StringSize(m.title) + StringSize(m.body) + StringSize(m.tip) + 8 + 8
                + StringSize(m.limitVersion) + 1 + 4;
            foreach (var a in m.mailRewardItemList)
                size += 4 + StringSize(a.id) + 8;
        }
        var bytes = new byte[size];
        var w = new Writer(bytes);
        w.Int32(LastMailId);
        foreach (var (key, m) in MailContentInfoItemDic)
        {
            w.Int32(key);
            w.Bool(m.isLocalMail);
            w.Int32(m.id);
            w.Int32(m.type);
            w.Int32(m.languageType);
            w.Bool(m.isRead);
            w.String(m.title);
            w.String(m.body);
            w.String(m.tip);
            w.Int64(m.sendTime);
            w.Int64(m.expiryTime);
            w.String(m.limitVersion);
            w.Bool(m.isClaimedAttachments);
            w.Int32(m.mailRewardItemList.Count);
            foreach (var a in m.mailRewardItemList)
            {
                w.Int32(a.type);
                w.String(a.id);
                w.Int64(a.count);
            }
        }
        return bytes;
    }

    /// <summary>Makes the bytes now and hands them to the writer thread; a write that failed earlier is reported first.</summary>
    public void Save()
    {
        PumpWriteErrors();
        byte[] bytes;
        try
        {
            bytes = ToBytes();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or OverflowException)
        {
            SendEvent(new ReadFileExceptionEvent(e));
            return;
        }
        writer ??= new MailFileWriter();
        writer.Queue(GetSavePath(), bytes);
    }

    /// <summary>Waits until the writer thread has written what it was given, then reports a failed write (exit, tests).</summary>
    public void Flush()
    {
        writer?.Flush();
        PumpWriteErrors();
    }

    /// <summary>Sends each failed write since the last call as <see cref="ReadFileExceptionEvent"/> (main thread).</summary>
    public void PumpWriteErrors()
    {
        if (writer is null)
            return;
        while (writer.TryTakeError(out var error))
            SendEvent(new ReadFileExceptionEvent(new IOException(error)));
    }

    /// <summary>Adds the mail under its id unless the id is stored already (the stored one is kept).</summary>
    public void AddMailContentInfoItem(MailContentInfoItem item) => MailContentInfoItemDic.TryAdd(item.id, item);

    public void MarkMailAsReadById(int id, bool isRead)
    {
        if (MailContentInfoItemDic.TryGetValue(id, out var m))
            m.isRead = isRead;
    }

    public void MarkMailAsClaimedById(int id, bool isClaimed)
    {
        if (MailContentInfoItemDic.TryGetValue(id, out var m))
            m.isClaimedAttachments = isClaimed;
    }

    public MailContentInfoItem? GetMailContentInfoItemById(int id) => MailContentInfoItemDic.GetValueOrDefault(id);

    /// <summary>Forgets every mail and the last id, and writes the empty list (the player took another save).</summary>
    public void ResetMailModel()
    {
        LastMailId = 0;
        MailContentInfoItemDic.Clear();
        Save();
    }

    private static int StringSize(string? s)
    {
        var n = Encoding.UTF8.GetByteCount(s ?? "");
        var prefix = 1;
        for (var v = (uint)n; v >= 0x80; v >>= 7)
            prefix++;
        return prefix + n;
    }

    private ref struct Writer(byte[] buffer)
    {
        private readonly Span<byte> span = buffer;
        private int at;

        public void Int32(int v)
        {
            BinaryPrimitives.WriteInt32LittleEndian(span[at..], v);
            at += 4;
        }

        public void Int64(long v)
        {
            BinaryPrimitives.WriteInt64LittleEndian(span[at..], v);
            at += 8;
        }

        public void Bool(bool v) => span[at++] = v ? (byte)1 : (byte)0;

        public void String(string? s)
        {
            s ??= "";
            var n = (uint)Encoding.UTF8.GetByteCount(s);
            while (n >= 0x80)
            {
                span[at++] = (byte)(n | 0x80);
                n >>= 7;
            }
            span[at++] = (byte)n;
            at += Encoding.UTF8.GetBytes(s, span[at..]);
        }
    }

    private ref struct Reader(byte[] buffer)
    {
        private readonly ReadOnlySpan<byte> span = buffer;

        public int Position { get; private set; }

        private ReadOnlySpan<byte> Take(int n)
        {
            if (n < 0 || span.Length - Position < n)
                throw new EndOfStreamException("the file ends inside an entry");
            var s = span.Slice(Position, n);
            Position += n;
            return s;
        }

        public int Int32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

        public long Int64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

        public bool Bool() => Take(1)[0] != 0;

        public string String()
        {
            var length = 0;
            for (var shift = 0; ; shift += 7)
            {
                if (shift > 28)
                    throw new InvalidDataException("a text length that runs past five bytes");
                var b = Take(1)[0];
                length |= (b & 0x7F) << shift;
                if ((b & 0x80) == 0)
                    break;
            }
            if (length < 0)
                throw new InvalidDataException("a negative text length");
            return strictUtf8.GetString(Take(length));
        }
    }
}
