namespace Garrow.Engine.Input;

/// <summary>
/// Where input comes from: the desktop host reads the window, tests script a <see cref="ScriptedInput"/>.
/// The engine calls <see cref="Poll"/> once at the start of each frame.
/// </summary>
public interface IInputSource
{
    /// <summary>Writes the current raw state into <paramref name="snapshot"/> (which holds the previous frame's state).</summary>
    void Poll(InputSnapshot snapshot);
}
