using System.Collections;
using System.Globalization;
using Keelwork;

namespace IdleGarrow.State;

/// <summary>The account-wide flows: reset an account, download the server archive and take the newer save.</summary>
public partial class SaveDataSystem
{
    /// <summary>How many times the reset tries its upload before it gives up (it then ends all the same).</summary>
    public const int ResetUploadAttempts = 3;

    /// <summary>
    /// The screens and account service the flows talk to: the container's <see cref="IAccountFlowHost"/>; without one
    /// they skip the views and report a bind failure.
    /// </summary>
    private IAccountFlowHost? AccountHost => GetArchitecture()?.GetUtility<IAccountFlowHost>();

    /// <summary>The server record was checked in this run (it is checked once, at start-up).</summary>
    public bool ServerRecordChecked { get; private set; }

    /// <summary>Set when the reset flow is done; the app quits right after.</summary>
    public bool ResetFinished { get; private set; }

    /// <summary>Resets every model to a new game, removes the login's saves (here and on the server), then quits.</summary>
    public void ResetAccount()
    {
        AccountHost?.ShowWaitingView();
        if (loginType != LoginState.Guest)
            AccountHost?.SignOut();
        // what the command before a level change does for this system: the periodic upload stops
        ClearDataAfterChangeLevel();
        GetSystem<HostLoopSystem>().StartRoutine(ResetAccountAsync());
    }

    public IEnumerator ResetAccountAsync()
    {
        yield return new WaitForSeconds(0.1f);
        lastLoginType = LoginState.Guest;
        var clear = ClearDataAsync();
        while (clear.MoveNext())
            yield return clear.Current;
        yield return new WaitForSeconds(3f);
        ClearLoginData();
        ResetFinished = true;
        Quit();
    }

    public IEnumerator ClearDataAsync()
    {
        for (var i = 0; i < saveModelList.Count; i++)
            saveModelList[i].ResetData();
        var archive = ArchiveManager.Instance;
        if (archive is not null)
            archive.isSaveEnabled = true;
        ForceSave();
        var own = Folders.LoginFolder(loginType);
        if (Folders.Exists(own) && Folders.Delete(own))
            Log("Record: cleared the local channel data");
        yield return new WaitForSeconds(0.1f);

        // the upload is tried a bounded number of times, a second apart: a dead server must not trap the reset
        var uploaded = false;
        for (var attempt = 0; attempt < ResetUploadAttempts && !uploaded; attempt++)
        {
            if (attempt > 0)
                yield return new WaitForSeconds(1f);
            bool? answer = null;
            UploadData(ok => answer = ok);
            yield return new WaitUntil(() => answer.HasValue);
            uploaded = answer == true;
        }
        if (uploaded)
            Log("Record: cleared the server account data");
        else
            LogError("Record: the server account data could not be cleared");
        if (archive is not null)
            archive.isSaveEnabled = false;
    }

    /// <summary>Downloads the server archive of the current login (15 s, no retry).</summary>
    public void DownLoadData(Action<ArchiveResponseCode, ArchiveData?> completed)
    {
        var archive = ArchiveManager.Instance;
        if (archive is null)
        {
            completed(ArchiveResponseCode.NetworkProblem, null);
            return;
        }
        archive.DownloadData(userId, Channel, loginType, 15, 0, 0f, (code, _, data) => completed(code, data));
    }

    /// <summary>
    /// Start-up, once per run, for a login other than the guest: the server record of <see cref="InitServerRecord"/>.
    /// Nothing for a guest, and nothing the second time.
    /// </summary>
    public IEnumerator InitServerRecordOnce()
    {
        if (ServerRecordChecked || loginType is LoginState.Guest or LoginState.None || string.IsNullOrEmpty(userId))
            yield break;
        ServerRecordChecked = true;
        var routine = InitServerRecord();
        while (routine.MoveNext())
            yield return routine.Current;
    }

    /// <summary>Downloads the server archive and applies it when it is newer (or binds the guest saves to a new platform login).</summary>
    public IEnumerator InitServerRecord()
    {
        ArchiveResponseCode? code = null;
        ArchiveData? data = null;
        DownLoadData((c, d) =>
        {
            code = c;
            data = d;
        });
        yield return new WaitUntil(() => code.HasValue);
        AccountHost?.CloseWaitingView();
        if (code is ArchiveResponseCode.Succeed or ArchiveResponseCode.NotExistedArchive)
        {
            var apply = OnDownLoadDataSuccessAsync(code.Value, data);
            while (apply.MoveNext())
                yield return apply.Current;
            yield break;
        }
        LogError(code == ArchiveResponseCode.NetworkProblem ? "Could not fetch the server save: network error" : "The server is under maintenance, try again later");
    }

    /// <summary>Applies a download's answer: the newer of the server and the local save wins; a new platform login inherits the guest saves.</summary>
    public IEnumerator OnDownLoadDataSuccessAsync(ArchiveResponseCode result, ArchiveData? data)
    {
        var archive = ArchiveManager.Instance;
        // a download that makes no sense (too large, undecodable records, checksums that differ) is no cloud save
        if (result == ArchiveResponseCode.Succeed && data is not null && !CloudSaveCheck.Check(data, out var refused))
        {
            LogWarning("Record: the server save is not valid, keeping the local save: " + refused);
            yield return null;
            yield break;
        }
        if (result == ArchiveResponseCode.Succeed && data is not null && archive is not null)
        {
            var serverTime = long.TryParse(data.update_time, NumberStyles.Integer, CultureInfo.InvariantCulture, out var t) ? t : 0;
            if (hasReadLocalRecordException || recordTime < serverTime)
            {
                Log(hasReadLocalRecordException ? "Record: the local save could not be read, using the server save" : "Record: the server save is newer than the local one, using the server save");
                if (archive.DecomposeDataToMemory(data))
                    recordTime = Math.Max(recordTime, serverTime);
            }
            else
            {
                Log("Record: the local save takes precedence, using the local save");
            }
            yield return null;
            yield break;
        }
        if (result == ArchiveResponseCode.Succeed)
        {
            yield return null;
            yield break;
        }
        if (result != ArchiveResponseCode.NotExistedArchive)
        {
            LogError("Sign-in logic error: unexpected state");
            yield return null;
            yield break;
        }

        registerTime = (long)VARNIX.Time.DateTime.NowTotalSeconds;
        if (loginType == LoginState.Guest)
        {
            Log("Record: a new guest signed in");
            yield return null;
            yield break;
        }

        Log("Record: a new channel account signed in");
        var host = AccountHost;
        if (host is null)
        {
            LogError("Could not move the save to the server at sign-in: no account service");
            yield break;
        }
        host.ShowWaitingView();
        bool? bound = null;
        var message = "";
        host.BindGuest(DeviceId, userId, loginType, (ok, m) =>
        {
            bound = ok;
            message = m;
        });
        yield return new WaitUntil(() => bound.HasValue);
        host.CloseWaitingView();
        if (bound != true)
        {
            LogError("Could not move the save to the server at sign-in: " + message);
            yield break;
        }
        var guest = Folders.LoginFolder(LoginState.Guest);
        if (Folders.Exists(guest))
        {
            // on the save writer, after what it holds (nothing of it may land in the working folder during the copy);
            // the guest folder goes only once its copy is in place
            bool? took = null;
            MirrorAfterSaves(guest, gameDir, ok => took = ok, deleteSource: true);
            while (took is null)
            {
                yield return null;
                // the outcome comes back at the save system's pump; a host that does not run it still ends the wait
                if (ArchiveManager.Instance is { } pump)
                    TakeWriteResults(pump);
            }
            if (took == true)
                Log("Record: the account took over the guest data, cleared the local guest data");
            // the working folder now belongs to this login: say so at once, not at the next record-time write
            Folders.PostRecord(new RecordInfoData { loginState = loginType, userId = userId, time = recordTime });
            ReloadAllModels();
        }
        Log("Moved the save to the server at sign-in");
        yield return null;
    }
}
