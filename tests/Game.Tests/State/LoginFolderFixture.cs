using Garrow.Game.Tests.Framework;
using IdleGarrow.State;

namespace Garrow.Game.Tests.State;

/// <summary>
/// A temporary persistent folder with its working and login folders, for the start-up swap's tests. A model file
/// here "decodes" when it starts with "ok:".
/// </summary>
public abstract class LoginFolderFixture : IDisposable
{
    private readonly TempFolder persistent = new();
    private protected readonly LoginFolders folders;

    protected LoginFolderFixture()
        : this(PhysicalArchiveFileSystem.Instance)
    {
    }

    /// <summary>The folders over <paramref name="fs"/> (a scripted one that fails some steps).</summary>
    protected LoginFolderFixture(IArchiveFileSystem fs) =>
        folders = new LoginFolders(fs, persistent.Path, persistent.Path + "/game", Decodes);

    /// <summary>The folders of a build whose players can sign into <paramref name="signInLogins"/> only.</summary>
    protected LoginFolderFixture(IReadOnlyCollection<LoginState> signInLogins) =>
        folders = new LoginFolders(PhysicalArchiveFileSystem.Instance, persistent.Path, persistent.Path + "/game", Decodes, canSignIn: signInLogins.Contains);

    protected string Persistent => persistent.Path;

    public void Dispose()
    {
        persistent.Dispose();
        GC.SuppressFinalize(this);
    }

    private static bool? Decodes(string name, byte[] bytes) =>
        name.EndsWith(".dat", StringComparison.Ordinal) ? bytes.AsSpan().StartsWith("ok:"u8) : null;

    protected string Game => folders.GameDir;
    protected string Guest => folders.LoginFolder(LoginState.Guest);

    protected static void Put(string folder, string file, string text)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, file), text);
    }

    protected static string? Text(string folder, string file) =>
        File.Exists(Path.Combine(folder, file)) ? File.ReadAllText(Path.Combine(folder, file)) : null;

    /// <summary>Runs the start-up swap for the guest login to its end; its result.</summary>
    protected bool Run()
    {
        bool? result = null;
        var routine = folders.InitLocalRecord(LoginState.Guest, "device-1", ok => result = ok);
        while (routine.MoveNext())
        {
        }
        return result!.Value;
    }
}
