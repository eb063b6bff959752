using System.Runtime.InteropServices;
using System.Text.Json.Nodes;

namespace Garrow.Engine.Tests.Desktop;

public sealed class RuntimeConfigTests
{
    // the executable's runtime config, copied beside the tests with the executable
    private static JsonNode Properties()
    {
        var config = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "IdleGarrow.runtimeconfig.json")));
        return config!["runtimeOptions"]!["configProperties"]!;
    }

    [Fact]
    public void TheCollectorTheGameNamesShipsWithTheRuntimeItRunsOn()
    {
        // a runtime config naming a collector library the runtime lacks stops the process before Main
        if (Properties()["System.GC.Name"] is { } name)
            Assert.True(File.Exists(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), name.GetValue<string>())), $"no {name} in {RuntimeEnvironment.GetRuntimeDirectory()}");
    }
}
