using System.Collections;
using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.Analytics;
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.UI;
using Keelwork;
using VARNIX;

namespace IdleGarrow.Main;

/// <summary>
/// Links a guest's save to a login: sign in, download that login's cloud save, then either bind the local save to
/// the login (no cloud save) or show both saves side by side (<see cref="RecordInfoView"/>); taking the cloud save
/// keeps a copy of the guest's save in the guest folder, writes the cloud save as the bound login's and closes the
/// game. On the desktop the platform button is the local account on the game services; there is no Facebook login.
/// </summary>
public sealed class SelectBindView : AbstractBasePanel
{
    public const long StorageRequestBytes = 5 * 1024 * 1024;
    public const string StorageShortId = "255", AlreadyBoundId = "257", NoNetworkId = "211", NetworkRetryId = "201",
        DownloadRetryId = "263", LinkedId = "261", RebindRefusedId = "640";
    public const string TitleId = "54013", LocalAccountId = "54000", IntroId = "54014";
    public const float QuitDelaySeconds = 2f;

    public CustomButton? otherPlatformBtn, facebookBtn, closeBtn;
    private SaveDataSystem? saveDataSystem;
    private LoginState tempLoginState = LoginState.None;
    private string tempUserid = "";
    private ManagedModelDataFromServerEvent? recordEventData;
    private bool created, registered, downloading;

    /// <summary>Whether the disk has room for the save's copies (5 MiB, and never below the disk floor).</summary>
    public Func<bool> DiskEnough { get; set; } = static () => DiskUtility.IsDiskEnough(StorageRequestBytes);

    public Func<bool> NetworkAvailable { get; set; } = static () => QZNative.Instance.IsNetworkAvailable();

    /// <summary>The login being bound and its user id, from a successful sign-in until the view closes.</summary>
    public (LoginState State, string UserId) Pending => (tempLoginState, tempUserid);

    /// <summary>The cloud save the last download captured, or null.</summary>
    public ArchiveData? CapturedCloudSave => recordEventData?.data;

    /// <summary>The last text this view showed (a toast or a confirm), for the log and the checks.</summary>
    public string LastText { get; private set; } = "";

    private void EnsureCreated()
    {
        if (created)
            return;
        created = true;
        closeBtn?.OnClick.AddListener(Close);
        // the desktop's own sign-in is the local account; the platform logins have no side on this machine
        otherPlatformBtn?.OnClick.AddListener(() =>
        {
            QuorvaneTrackHelper.TrackLinked(2, ((int)LoginState.Local).ToString(System.Globalization.CultureInfo.InvariantCulture), "", "");
            Login(LoginState.Local);
        });
        facebookBtn?.GameObject.SetActive(false);
        Listen<RefreshLanguageEvent>(_ => LanguageCaption.RefreshAll(GameObject));
    }

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        EnsureCreated();
        LanguageCaption.RefreshAll(GameObject);
        saveDataSystem = GetArchitecture().GetSystem<SaveDataSystem>(autoCreate: false);
        // opened again while a link it started still runs (its sign-in or download): that link keeps its login
        if (registered || downloading)
            return;
        tempLoginState = LoginState.None;
        tempUserid = "";
        recordEventData = null;
    }

    // the sign-in's answer belongs to the link, not to this panel's time on screen: a guide's start closes every
    // panel, and a sign-in that answered after that was lost (signed in on the services, the save still a guest's).
    // The listeners live from the sign-in's start to its answer; the rest of the link runs on the host loop.
    private void ListenToSignIn(bool on)
    {
        if (on == registered)
            return;
        var login = LoginManager.Of(GetArchitecture());
        if (on)
        {
            login.LoginSuccessCallback += OnLoginSuccess;
            login.LoginFailedCallback += OnLoginFail;
        }
        else
        {
            login.LoginSuccessCallback -= OnLoginSuccess;
            login.LoginFailedCallback -= OnLoginFail;
        }
        registered = on;
    }

    /// <summary>Storage, bound state and network first (each refusal shows its text); then the waiting view and the sign-in.</summary>
    public void Login(LoginState type)
    {
        if (!DiskEnough())
        {
            Toast(StorageShortId, "Not enough free storage.");
            return;
        }
        var save = saveDataSystem;
        if (type == LoginState.Guest || save is null || save.loginType != LoginState.Guest)
        {
            Toast(AlreadyBoundId, "This save is already linked");
            return;
        }
        if (!NetworkAvailable())
        {
            Toast(NoNetworkId, "No network connection");
            return;
        }
        ShowWaiting();
        ListenToSignIn(true);
        var login = LoginManager.Of(GetArchitecture());
        switch (type)
        {
            case LoginState.Apple:
                login.SignInWithApple();
                break;
            case LoginState.Google:
                login.SignInWithGoogle();
                break;
            case LoginState.Facebook:
                login.SignInWithFacebook();
                break;
            case LoginState.Local:
                login.SignInWithLocalAccount();
                break;
        }
    }

    public void OnLoginFail(LoginState state, LoginFailedReason reason, string msg)
    {
        ListenToSignIn(false);
        CloseWaiting();
    }

    public void OnLoginSuccess(LoginState state, string userId, string userName)
    {
        ListenToSignIn(false);
        tempLoginState = state;
        tempUserid = userId;
        recordEventData = null;
        GetArchitecture().GetSystem<HostLoopSystem>().StartRoutine(DownLoadRecordAsync());
    }

    /// <summary>Downloads the cloud save of the login being bound, offering a retry on failure, then goes on by what came.</summary>
    public IEnumerator DownLoadRecordAsync()
    {
        var architecture = GetArchitecture();
        architecture.RegisterEvent<ManagedModelDataFromServerEvent>(OnDownLoadData);
        downloading = true;
        try
        {
            while (true)
            {
                var archive = ArchiveManager.Instance;
                ArchiveResponseCode? result = null;
                if (archive is null)
                    result = ArchiveResponseCode.NetworkProblem;
                else
                    archive.DownloadData(tempUserid, saveDataSystem?.Channel ?? "", tempLoginState, 15, 0, 0f, (code, _, _) => result = code);
                while (result is null)
                    yield return null;
                // the answer acts one frame later, as the event of a found archive lands first
                yield return null;
                if (result == ArchiveResponseCode.Succeed)
                {
                    // a reply without an archive, or one that makes no sense, is no cloud save: the local save is bound
                    if (!CloudSaveCheck.Check(recordEventData?.data, out var why))
                    {
                        TaggedLog.Warning(nameof(SelectBindView), "Record: cloud save refused, counted as none: " + why);
                        recordEventData = null;
                        HandleServerRecord(true);
                    }
                    else
                    {
                        HandleServerRecord(false);
                    }
                    yield break;
                }
                if (result == ArchiveResponseCode.NotExistedArchive)
                {
                    HandleServerRecord(true);
                    yield break;
                }
                CloseWaiting();
                bool? retry = null;
                Confirm(result == ArchiveResponseCode.NetworkProblem ? NetworkRetryId : DownloadRetryId,
                    result == ArchiveResponseCode.NetworkProblem ? "Network problem. Try again?" : "Download failed. Try again?", EConfirmType.Both, ok => retry = ok);
                while (retry is null)
                    yield return null;
                if (retry != true)
                    yield break;
                ShowWaiting();
            }
        }
        finally
        {
            downloading = false;
            architecture.UnRegisterEvent<ManagedModelDataFromServerEvent>(OnDownLoadData);
        }
    }

    public void OnDownLoadData(ManagedModelDataFromServerEvent e) => recordEventData = e;

    /// <summary>No cloud save (<paramref name="isLocal"/>): rebind the arena id, then bind the local save. A cloud save: show both cards.</summary>
    public void HandleServerRecord(bool isLocal)
    {
        var save = saveDataSystem;
        if (save is null)
        {
            CloseWaiting();
            return;
        }
        if (isLocal)
        {
            PvpPlayerIdBinder.Of(GetArchitecture()).PvpBindPlayerIdRequest(save.userId, tempUserid, result =>
            {
                if (result == PvpBindPlayerIdResult.Refused)
                {
                    CloseWaiting();
                    Toast(RebindRefusedId, "This player id could not be linked");
                    return;
                }
                if (result == PvpBindPlayerIdResult.TransportFailed)
                {
                    CloseWaiting();
                    Confirm(NoNetworkId, "No network connection", EConfirmType.OnlyOk, null);
                    return;
                }
                recordEventData = null;
                var architecture = GetArchitecture();
                architecture.GetSystem<HostLoopSystem>().StartRoutine(AccountBindHelper.Of(architecture)
                    .RequestAccountBindAsync(save.userId, (int)save.loginType, tempUserid, (int)tempLoginState, OnBindCompleted));
            });
            return;
        }

        // the cloud card is unpacked on the save writer; the cards open once it is back, the waiting view up till then
        ServerCardAfterSaves(ArchiveManager.Instance, recordEventData!.Value.data, ShowCards);
    }

    private void ShowCards(RecordInfoParam server)
    {
        var user = GetArchitecture().GetSystem<UserDataSystem>(autoCreate: false)?.GetUserData();
        var local = new RecordInfoParam(ERecordType.Local)
        {
            name = user?.PlayerName ?? "",
            diamond = user?.Diamond ?? 0,
            actorBattleLevel = GetArchitecture().GetModel<BattleModel>()?.GetActorBattleLevel() ?? 0,
            currentLocation = user?.LevelId ?? 1,
            actorId = user?.RoleId ?? "",
            isVip = (GetArchitecture().GetModel<VipModel>()?.Data?.ConsumeValue ?? 0) > 0,
        };
        foreach (var card in new[] { local, server })
        {
            card.loginType = (int)tempLoginState;
            card.uid = tempUserid;
        }
        CloseWaiting();
        AccountTemplates.EnsureRegistered();
        GetArchitecture().GetSystem<UISystem>(autoCreate: false)?.OpenPanel<RecordInfoView>(new RecordInfoPanelData
        {
            localInfo = local,
            serverInfo = server,
            targetLoginType = (int)tempLoginState,
            selectAction = SelectRecord,
        });
    }

    /// <summary>
    /// The server card of a checked archive, read on the calling thread: unpacked into the temporary folder, its
    /// user, battle and VIP records read, the folder deleted. Anything unreadable leaves its fields at their defaults.
    /// The screen itself goes through <see cref="ServerCardAfterSaves"/>; this is for scripts and checks.
    /// </summary>
    public RecordInfoParam GetServerRecordInfoParam(ArchiveData archive) => ServerCard(ArchiveManager.Instance, archive);

    /// <summary>
    /// The server card of <paramref name="archive"/>, unpacked and read on the save writer's thread after every save
    /// handed over before it; <paramref name="then"/> gets it on the main thread (the next frame's pump, or a flush).
    /// A card that could not be read comes back with its defaults, its failure logged as one error.
    /// </summary>
    public static void ServerCardAfterSaves(ArchiveManager? archiveManager, ArchiveData archive, Action<RecordInfoParam> then)
    {
        if (archiveManager is null)
        {
            TaggedLog.Error(nameof(SelectBindView), "Record: no archive system to unpack the cloud save; its card shows nothing");
            then(new RecordInfoParam(ERecordType.Server));
            return;
        }
        // the folder and the file system as this host has them, taken here rather than on the writer
        var fs = ArchiveManager.FileSystem;
        var temp = TempFolder();
        RecordInfoParam? card = null;
        archiveManager.RunAfterSaves(() =>
        {
            card = ReadCard(fs, temp, archive);
            return true;
        }, _ => then(card ?? new RecordInfoParam(ERecordType.Server)));
    }

    /// <summary>The server card of <paramref name="archive"/>, unpacked into the temporary folder on the calling thread.</summary>
    public static RecordInfoParam ServerCard(ArchiveManager? archiveManager, ArchiveData archive) =>
        archiveManager is null ? new RecordInfoParam(ERecordType.Server) : ReadCard(ArchiveManager.FileSystem, TempFolder(), archive);

    private static string TempFolder() => ArchiveManager.PersistentDataPath.TrimEnd('/') + "/_Temp";

    // worker-safe: file work and log lines only (no event, no model, no view)
    private static RecordInfoParam ReadCard(IArchiveFileSystem fs, string temp, ArchiveData archive)
    {
        var card = new RecordInfoParam(ERecordType.Server);
        try
        {
            if (!ArchiveManager.UnpackToFolder(fs, archive, temp, out var error))
            {
                TaggedLog.Error(nameof(SelectBindView), "Record: the cloud save could not be unpacked for its card, which shows nothing: " + error);
            }
            else
            {
                var files = new List<SaveEntry>();
                foreach (var name in new[] { "s_user_data.dat", "s_battle_data.dat", "s_vip_data.dat" })
                {
                    var path = temp + "/" + name;
                    if (fs.FileExists(path))
                        files.Add(new SaveEntry(name, fs.ReadAllBytes(path)));
                }
                if (CloudSaveCheck.ReadRecord<UserDataT>(files, "s_user_data.dat") is { } user)
                {
                    card.name = user.PlayerName ?? "";
                    card.diamond = user.Diamond;
                    card.actorId = user.RoleId ?? "";
                    card.currentLocation = user.LevelId;
                }
                if (CloudSaveCheck.ReadRecord<BattleDataT>(files, "s_battle_data.dat") is { } battle)
                    card.actorBattleLevel = battle.BattleActorLevel;
                if (CloudSaveCheck.ReadRecord<VipDataT>(files, "s_vip_data.dat") is { } vip)
                    card.isVip = vip.ConsumeValue > 0;
            }
        }
        catch (Exception e)
        {
            card = new RecordInfoParam(ERecordType.Server);
            TaggedLog.Error(nameof(SelectBindView), "Record: the cloud save's card could not be read, it shows nothing: " + e.Message);
        }
        finally
        {
            try
            {
                if (fs.DirectoryExists(temp))
                    fs.DeleteDirectory(temp);
                TaggedLog.Info(nameof(SelectBindView), "Record: cleared the save in the temporary folder");
            }
            catch (Exception e)
            {
                TaggedLog.Warning(nameof(SelectBindView), "Record: temporary folder not removed: " + e.Message);
            }
        }
        return card;
    }

    /// <summary>
    /// Deletes <paramref name="folder"/> on the save writer's thread after every save and folder copy handed over
    /// before it, so a copy into it queued earlier lands first and goes with it (none comes back afterwards);
    /// <paramref name="then"/> gets whether a folder was deleted, on the main thread. A failed delete is logged
    /// and leaves the folder's files as they were.
    /// </summary>
    public static void DeleteAfterSaves(SaveDataSystem save, string folder, Action<bool>? then)
    {
        var folders = save.Folders;
        bool Delete()
        {
            ArchiveManager.WaitForSideWrites();
            return folders.Exists(folder) && folders.Delete(folder);
        }
        if (ArchiveManager.Instance is { } archive)
        {
            archive.RunAfterSaves(Delete, ok => then?.Invoke(ok));
            return;
        }
        // no archive system (a bare save system): nothing else writes the folder
        var deleted = false;
        try
        {
            deleted = Delete();
        }
        catch (Exception e)
        {
            TaggedLog.Error(nameof(SelectBindView), "Record: " + folder + " could not be deleted: " + e.Message);
        }
        then?.Invoke(deleted);
    }

    private void OnBindCompleted(bool ok, string message)
    {
        if (!ok)
        {
            TaggedLog.Error(nameof(SelectBindView), "account bind failed: " + message);
            CloseWaiting();
            Confirm(NoNetworkId, "No network connection", EConfirmType.OnlyOk, null);
            return;
        }
        var save = saveDataSystem;
        if (save is null)
        {
            AccountLinkCompleted(false);
            return;
        }
        // the guest folder goes on the save writer, behind what it holds; the link ends (and saves for the new login)
        // once it is gone, a frame later, the waiting view up till then. A failed delete is logged and the link goes on
        DeleteAfterSaves(save, save.Folders.LoginFolder(LoginState.Guest), deleted =>
        {
            if (deleted)
                TaggedLog.Info(nameof(SelectBindView), "Record: the account took over the guest data, cleared the local guest data");
            AccountLinkCompleted(false);
        });
    }

    /// <summary>The select action of the cards: only the server card selects; it takes the captured cloud save.</summary>
    public void SelectRecord(ERecordType type)
    {
        if (type != ERecordType.Server)
            return;
        ShowWaiting();
        var save = saveDataSystem;
        var archive = ArchiveManager.Instance;
        var cloud = recordEventData?.data;
        if (save is null || archive is null || cloud is null)
        {
            // never upload the local save over the account: without the cloud save there is nothing to take
            TaggedLog.Error(nameof(SelectBindView), "Record: no cloud save captured; nothing is taken");
            CloseWaiting();
            return;
        }
        var diamonds = GetArchitecture().GetSystem<UserDataSystem>(autoCreate: false)?.GetUserData().Diamond ?? 0;
        TaggedLog.Info(nameof(SelectBindView), "Diamonds left: " + diamonds);
        // the guest's copy is made on the save writer after the saves it holds; the cloud save is taken once it is in place
        save.MirrorAfterSaves(save.gameDir, save.Folders.LoginFolder(LoginState.Guest), copied => TakeCloudSave(save, archive, cloud, copied));
    }

    private void TakeCloudSave(SaveDataSystem save, ArchiveManager archive, ArchiveData cloud, bool copied)
    {
        if (!copied)
        {
            // without the guest's copy the guest's progress would be lost: take nothing
            TaggedLog.Error(nameof(SelectBindView), "Record: the guest save could not be backed up; nothing is taken");
            CloseWaiting();
            Confirm(DownloadRetryId, "Download failed. Try again?", EConfirmType.OnlyOk, null);
            return;
        }
        TaggedLog.Info(nameof(SelectBindView), "Record: the account does not take over the guest data, backed the guest data up to the channel folder");
        archive.isSaveEnabled = false;
        if (!archive.DecomposeDataToMemory(cloud))
        {
            archive.isSaveEnabled = true;
            CloseWaiting();
            Confirm(DownloadRetryId, "Download failed. Try again?", EConfirmType.OnlyOk, null);
            return;
        }
        AccountLinkCompleted(true);
    }

    /// <summary>The end of a link: the save now belongs to the login; with the cloud save taken the game closes and starts with it.</summary>
    public void AccountLinkCompleted(bool useServer)
    {
        var architecture = GetArchitecture();
        var save = saveDataSystem;
        if (save is null)
            return;
        if (useServer)
            architecture.GetSystem<QZLibraryGameMail.MailSystem>(autoCreate: false)?.ResetMailModel();
        Toast(LinkedId, "Account linked");
        save.LoginSuccess(tempLoginState, tempUserid);
        save.lastLoginType = tempLoginState;
        var target = ((int)tempLoginState).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (useServer)
        {
            var archive = ArchiveManager.Instance;
            if (archive is not null)
                archive.isSaveEnabled = true;
            // every model and the record file for the bound login, then the save just taken goes back as it came:
            // the server holds that progress already and keeps its time, so the first device's later play still wins there
            save.ForceSave();
            if (archive is not null && recordEventData?.data.progress is { Length: > 0 } taken)
            {
                archive.UploadArchiveText(save.userId, save.Channel, save.DeviceId, save.loginType, taken, 15, 0, 0f, (code, _, _) =>
                {
                    if (code == ArchiveResponseCode.Succeed)
                        TaggedLog.Info(nameof(SelectBindView), "Record: Default Upload Data");
                });
            }
            if (archive is not null)
                archive.isSaveEnabled = false;
            LoginManager.Of(architecture).SignOut();
            ShowWaiting();
            architecture.GetSystem<HostLoopSystem>().StartRoutine(QuitLater(save));
            QuorvaneTrackHelper.TrackLinked(5, target, "1", tempUserid);
            return;
        }
        save.ForceSave();
        Close();
        CloseWaiting();
        SendEvent(new AccountLinkedEvent());
        QuorvaneTrackHelper.TrackLinked(5, target, "2", "");
    }

    /// <summary>Set once the cloud save is taken and the game is about to close.</summary>
    public bool Quitting { get; private set; }

    private IEnumerator QuitLater(SaveDataSystem save)
    {
        Quitting = true;
        yield return new WaitForSeconds(QuitDelaySeconds);
        save.Quit();
    }

    private void Close() => GetArchitecture().GetSystem<UISystem>(autoCreate: false)?.ClosePanel<SelectBindView>();

    private void ShowWaiting() => GetArchitecture().GetSystem<UISystem>(autoCreate: false)?.OpenPanel<IapWaitingView>();

    private void CloseWaiting() => GetArchitecture().GetSystem<UISystem>(autoCreate: false)?.ClosePanel<IapWaitingView>();

    private void Toast(string id, string fallback)
    {
        LastText = id;
        if (EngineRuntime.CurrentOrNull is not null)
            MessageBox.Create(GameUtils.GetText(id, fallback));
    }

    private void Confirm(string id, string fallback, EConfirmType buttons, Action<bool>? answer)
    {
        LastText = id;
        var opened = GetArchitecture().GetSystem<UISystem>(autoCreate: false)?.OpenPanel<DefaultConfirmView>(new DefaultConfirmData
        {
            content = GameUtils.GetText(id, fallback),
            showType = buttons,
            callBack = answer,
        });
        // no screen to ask on: the question is answered "no"
        if (opened is null)
            answer?.Invoke(false);
    }
}
