namespace IdleGarrow.State;

/// <summary>The whole archive as one text for the archive server, and the way back.</summary>
public partial class ArchiveManager
{
    public const string keyDataSplit = "||||||";
    public const string dataSplit = "######";

    /// <summary>The archive of every model in the settings' form: binary = Base64 of a zip of the model files.</summary>
    public string ComposeData()
    {
        var models = GetAllModels();
        switch (ArchiveDataSetting.Instance.dataType)
        {
            case DataType.binary:
                var files = new List<SaveEntry>(models.Count);
                foreach (var model in models)
                {
                    if (model.GetSerializer() is null)
                        continue;
                    var bytes = model.ToBytes();
                    if (bytes is not null)
                        files.Add(new SaveEntry(model.GetFileName(), bytes));
                }
                // the checksums of the files travel with them, so a copy damaged on the way is refused on arrival
                var sums = new Dictionary<string, ulong>(StringComparer.Ordinal);
                foreach (var file in files)
                    sums[file.FileName] = SaveChecksums.Of(file.Bytes);
                files.Add(new SaveEntry(SaveChecksums.FileName, SaveChecksums.Format(sums)));
                return Convert.ToBase64String(ArchivePacker.Pack(files));
            case DataType.json:
                var texts = new List<(string? key, string? json)>(models.Count);
                foreach (var model in models)
                    texts.Add(model.ToJson());
                return JoinTexts(texts);
            default:
                return "";
        }
    }

    /// <summary>
    /// Puts a downloaded archive in place, all or nothing: every entry is matched to a model by its exact file
    /// name and verified first; only when all are good does every model take its record (a model the archive has no
    /// file for starts a new record, so two saves are never mixed), then every model is written and reloaded from
    /// its file. False (with the error event) when anything is wrong; then no model changes.
    /// </summary>
    public bool DecomposeDataToMemory(ArchiveData arch)
    {
        try
        {
            if (arch.dataType == DataType.binary)
            {
                if (!TryReadArchive(arch, out var files, out var error))
                    return Refuse(error);
                var models = GetAllModels();
                var byName = new Dictionary<string, IManagedModel>(StringComparer.Ordinal);
                foreach (var model in models)
                    byName[model.GetFileName()] = model;

                var staged = new List<(IManagedModel model, object record)>(files.Count);
                foreach (var file in files)
                {
                    if (file.FileName == SaveChecksums.FileName)
                        continue;
                    if (!byName.TryGetValue(file.FileName, out var model))
                    {
                        LogWarning("archive entry matches no model, ignored: " + file.FileName);
                        continue;
                    }
                    if (!model.TryDecode(file.Bytes, out var record, out var why))
                        return Refuse($"archive entry {file.FileName} is not a valid record: {why}");
                    staged.Add((model, record!));
                }

                var filled = new HashSet<IManagedModel>(ReferenceEqualityComparer.Instance);
                foreach (var (model, record) in staged)
                {
                    model.ApplyRecord(record);
                    filled.Add(model);
                }
                foreach (var model in models)
                {
                    if (!filled.Contains(model))
                        model.ApplyNewRecord();
                }
                PersistAndReload(models);
            }
            else if (arch.dataType == DataType.json)
            {
                // state models carry no text form: the pairs reach FromJson of the model whose file name matches
                foreach (var part in (arch.progress ?? "").Split(keyDataSplit, StringSplitOptions.RemoveEmptyEntries))
                {
                    var pair = part.Split(dataSplit);
                    if (pair.Length != 2)
                        continue;
                    foreach (var model in GetAllModels())
                    {
                        if (model.GetFileName() == pair[0])
                            model.FromJson(pair[1]);
                    }
                }
            }
        }
        catch (Exception e)
        {
            return Refuse("archive could not be applied: " + e.Message);
        }
        SendEvent(new ManagedModelDataFromServerSetMemoryReadyEvent());
        return true;
    }

    /// <summary>
    /// Unpacks a downloaded archive into files of a folder (for showing its content): plain file names only, all
    /// entries checked before the first file is written.
    /// </summary>
    public bool DecomposeDataToFiles(ArchiveData arch, string folder)
    {
        if (!UnpackToFolder(fileSystem.Value, arch, folder, out var error))
            return Refuse(error);
        SendEvent(new ManagedModelDataFromServerSetMemoryReadyEvent());
        return true;
    }

    /// <summary>
    /// The file work of <see cref="DecomposeDataToFiles"/> through <paramref name="fs"/>, with no event and no log
    /// line: safe on a worker (the account screen's cloud card unpacks on the save writer). False with the reason.
    /// </summary>
    public static bool UnpackToFolder(IArchiveFileSystem fs, ArchiveData arch, string folder, out string error)
    {
        error = "";
        try
        {
            fs.CreateDirectory(folder);
            if (arch.dataType == DataType.binary)
            {
                if (!TryReadArchive(arch, out var files, out error))
                    return false;
                var root = folder.TrimEnd('/', '\\') + "/";
                foreach (var file in files)
                {
                    // the checksums travel for the check on arrival; the folder shows the model files only
                    if (file.FileName != SaveChecksums.FileName)
                        fs.WriteAllBytes(root + file.FileName, file.Bytes);
                }
            }
        }
        catch (Exception e)
        {
            error = "archive could not be unpacked: " + e.Message;
            return false;
        }
        return true;
    }

    /// <summary>
    /// Writes every model as one transaction, whatever the save switch says, on the writer thread after what was
    /// handed over before; once it has landed (posted back to the main thread) every model reloads from its file.
    /// </summary>
    protected virtual void PersistAndReload(List<IManagedModel> models)
    {
        var taken = new List<SaveEntry>(models.Count);
        foreach (var model in models)
        {
            var bytes = model.GetSerializer() is null ? null : model.ToBytes();
            if (bytes is not null)
                taken.Add(new SaveEntry(model.GetFileName(), bytes));
        }
        Writer.WriteThen(taken, outcome =>
        {
            if (outcome != SaveOutcome.Written)
            {
                // the records are in memory; mark them so the per-frame save writes them together once it can. Saving
                // each one on its own now would land some of the downloaded records beside local ones the failure kept
                LogError("Record: the downloaded save could not be written; the models keep it and save it again");
                foreach (var model in models)
                    (model as IMarkableModel)?.Save();
                return;
            }
            // every model reads its file again, so whatever a model derives at load comes from the new records
            foreach (var model in models)
                model.Reset();
            foreach (var model in models)
                model.Init();
        });
    }

    internal static bool TryReadArchive(ArchiveData arch, out List<SaveEntry> files, out string error)
    {
        files = new List<SaveEntry>();
        var limits = ArchiveLimits.From(ArchiveDataSetting.Instance);
        var text = arch.progress ?? "";
        // Base64 is four characters per three bytes
        if ((long)text.Length > (long)limits.MaxArchiveBytes * 4 / 3 + 4)
        {
            error = "archive text too large";
            return false;
        }
        byte[] zip;
        try
        {
            zip = Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            error = "archive text is not Base64";
            return false;
        }
        return ArchivePacker.TryUnpack(zip, limits, out files, out error);
    }

    private bool Refuse(string error)
    {
        LogError(error);
        SendEvent(new ManagedModelDataFromServerSetMemoryErrorEvent(new InvalidDataException(error)));
        return false;
    }
}
