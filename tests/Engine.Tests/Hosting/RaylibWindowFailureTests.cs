using Garrow.Engine.RaylibBackend;
using Xunit;

namespace Garrow.Engine.Tests.Hosting;

/// <summary>
/// Which of raylib's lines while the window opens mean it has no window or GL context (the host then ends the process
/// with the no-window code rather than let raylib crash past the failure), and which pass as before.
/// </summary>
public class RaylibWindowFailureTests
{
    public static TheoryData<string, int?> Lines => new()
    {
        { "GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig", 0x10007 },
        { "GLFW: Error: 65542 Description: GLX: GLX extension not found", 0x10006 },
        { "GLFW: Error: 65545 Description: GLX: Failed to find a suitable GLXFBConfig", 0x10009 },
        { "GLFW: Error: 65550 Description: X11: The DISPLAY environment variable is missing", 0x1000E },
        // errors GLFW reports and carries on past: the window still opens
        { "GLFW: Error: 65544 Description: X11: RandR gamma ramp support seems broken", null },
        { "GLFW: Error: 65539 Description: Invalid window hint 0x00020010", null },
        // raylib's other lines, and a GLFW line without its number
        { "AUDIO: Failed to initialize playback device", null },
        { "GLFW: Error: Description: GLX: GLX extension not found", null },
        { "", null },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void OnlyAnErrorThatLeavesNoWindowOrContextIsAFailure(string line, int? code)
    {
        Assert.Equal(code, RaylibHost.WindowFailure(line));
    }
}
