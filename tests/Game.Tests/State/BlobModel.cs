/*
 * Supplies a minimal save model whose record is one string, so base-class behaviour can be tested
 * without a real game schema. SetNewData and ResetData fill the record and count their runs,
 * Change edits it and calls the inherited Save, and the static format holds the pack, decode and
 * verify functions handed to the base through Format.
 */
using Google.FlatBuffers;
using IdleGarrow.Save;
using IdleGarrow.State;

namespace Garrow.Game.Tests.State;

public sealed class BlobRecord
{
    public string Text = "";
}

/// <summary>A state model over a one-string FlatBuffers table, standing in for the game's models in tests of the base.</summary>
public class BlobModel : SaveDataModel<BlobRecord>
{
    private readonly string name;

    public BlobModel(string name = "s_blob_data") => this.name = name;

    public int NewRecords { get; private set; }

    public override string GetModelName() => name;

    public override void SetNewData()
    {
        // The record must exist before ResetData, which writes into Data; going through it also
        // makes a creation raise NewRecords by one.
        Data = new BlobRecord();
        ResetData();
    }

    public override void ResetData()
    {
        NewRecords++;
        Data.Text = "fresh";
    }

    public void Change(string text)
    {
        Data.Text = text;
        Save();
    }

    private static readonly SaveRecordFormat<BlobRecord> format = new("s_blob_data", PackBlob, DecodeBlob, VerifyBlob, () => new BlobRecord());

    protected override SaveRecordFormat<BlobRecord> Format => format;

    /// <summary>
    /// The 4 is the vtable offset of the table's first field. The field is not required, so a table
    /// without text passes and DecodeBlob reads it as "".
    /// </summary>
    private static bool VerifyBlob(ByteBuffer buffer, int maxTables) =>
        new Verifier(buffer).VerifyBuffer(null, false, (v, pos) => v.VerifyTableStart(pos) && v.VerifyString(pos, 4, false) && v.VerifyTableEnd(pos));

    private static BlobRecord DecodeBlob(ByteBuffer buffer)
    {
        var table = new Table(buffer.GetInt(buffer.Position) + buffer.Position, buffer);
        var o = table.__offset(4);
        return new BlobRecord { Text = o != 0 ? table.__string(o + table.bb_pos) : "" };
    }

    private static int PackBlob(FlatBufferBuilder builder, BlobRecord record)
    {
        // FlatBuffers forbids creating a string while a table is open, so the text is written
        // before StartTable.
        var text = builder.CreateString(record.Text);
        builder.StartTable(1);
        builder.AddOffset(0, text.Value, 0);
        return builder.EndTable();
    }
}

public sealed class OtherBlobModel : BlobModel
{
    public OtherBlobModel() : base("s_other_blob_data") { }
}
