using Garrow.Engine.Storage;

namespace Garrow.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("prefs").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string FilePath => Path.Combine(dir, "prefs.json");

    private sealed class SimulatedKill : Exception
    {
    }

    [Fact]
    public void ValuesOfEachKindSurviveASaveAndReload()
    {
        var s = new PreferenceStore(FilePath);
        s.SetString("user", "guest-42 \"quoted\" 你好");
        s.SetInt("sound", 0);
        s.SetFloat("volume", 0.75f);
        Assert.True(s.Save());
        Assert.False(s.IsDirty);

        var r = new PreferenceStore(FilePath);
        Assert.Equal("guest-42 \"quoted\" 你好", r.GetString("user"));
        Assert.Equal(0, r.GetInt("sound", 7));
        Assert.Equal(0.75f, r.GetFloat("volume"));
        Assert.Equal(5, r.GetInt("missing", 5));
        Assert.Equal(5, r.GetInt("user", 5)); // a string is not a number
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void AFloatThatIsNotAFiniteNumberSavesAndReadsBackBesideTheOtherValues(float value)
    {
        var s = new PreferenceStore(FilePath);
        s.SetString("user", "guest");
        s.SetFloat("odd", value);
        Assert.True(s.Save());

        var r = new PreferenceStore(FilePath);
        Assert.Equal(value, r.GetFloat("odd"));
        Assert.Equal("guest", r.GetString("user"));
    }

    [Theory]
    [InlineData("before rename", "old")]
    [InlineData("half-written temporary file", "old")]
    [InlineData("after rename", "new")]
    public void AKillDuringSaveLeavesTheOldOrTheNewValueNeverABrokenFile(string killPoint, string expected)
    {
        var s = new PreferenceStore(FilePath);
        s.SetString("k", "old");
        s.Save();

        s.SetString("k", "new");
        switch (killPoint)
        {
            case "before rename":
                s.BeforeRename = () => throw new SimulatedKill();
                Assert.Throws<SimulatedKill>(() => s.Save());
                Assert.True(File.Exists(FilePath + ".tmp"));
                break;
            case "half-written temporary file":
                File.WriteAllText(FilePath + ".tmp", "{\"k\": {\"t\":\"s\",\"v\":\"ne");
                break;
            default:
                s.Save();
                break;
        }

        var after = new PreferenceStore(FilePath);
        Assert.Equal(expected, after.GetString("k"));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"k\": 5}")]
    [InlineData("{\"k\": {\"t\":\"q\",\"v\":1}}")]
    [InlineData("{\"k\": {\"t\":\"s\",\"v\":\"a\"}, \"k\": {\"t\":\"s\",\"v\":\"b\"}}")]
    [InlineData("{\"k\": {\"t\":\"f\",\"v\":\"lots\"}}")]
    public void AnUnreadableFileGivesEmptyPreferencesAndIsKeptAside(string content)
    {
        File.WriteAllText(FilePath, content);
        var errors = new List<string>();
        using (Log.AddSink((level, line) =>
        {
            if (level == LogLevel.Error)
                errors.Add(line);
        }))
        {
            var s = new PreferenceStore(FilePath);
            Assert.Equal(0, s.Count);
        }
        Assert.Single(errors);
        Assert.Equal(content, File.ReadAllText(FilePath + ".corrupt"));
    }

    [Fact]
    public void DeletingKeysMarksTheStoreDirtyOnlyWhenSomethingChanged()
    {
        var s = new PreferenceStore(FilePath);
        s.DeleteKey("nothing");
        Assert.False(s.IsDirty);
        s.SetInt("a", 1);
        s.Save();
        s.SetInt("a", 1);
        Assert.False(s.IsDirty);
        s.DeleteKey("a");
        Assert.True(s.IsDirty);
        s.Save();
        Assert.False(new PreferenceStore(FilePath).HasKey("a"));
    }
}
