/*
 * Lays scripted keys and one scripted pointer over whatever the inner source wrote into the
 * snapshot. Setters only store state; Poll applies it after the inner poll, so the script wins.
 */
using System.Numerics;
using Garrow.Engine.Input;

namespace Garrow.Samples;

/// <summary>The window's input with a script's keys and presses laid over it.</summary>
public sealed class ScriptOverlayInput(IInputSource? inner) : IInputSource
{
    private readonly HashSet<Key> held = new();
    private Vector2? pointer;
    private bool pressed;

    public void SetKey(Key key, bool down)
    {
        if (down)
            held.Add(key);
        else
            held.Remove(key);
    }

    public void PressAt(Vector2 screen)
    {
        pointer = screen;
        pressed = true;
    }

    public void Release() => pressed = false;

    public void Poll(InputSnapshot snapshot)
    {
        inner?.Poll(snapshot);
        foreach (var key in held)
            snapshot.SetKey(key, true);
        if (pointer is { } p)
        {
            snapshot.PointerPosition = p;
            snapshot.PointerPresent = true;
            snapshot.Buttons = pressed ? snapshot.Buttons | PointerButtons.Primary : snapshot.Buttons & ~PointerButtons.Primary;
            // After Release one poll still reports the point with Primary up, then the pointer is
            // dropped and later polls leave the inner source's pointer alone.
            if (!pressed)
                pointer = null;
        }
    }
}
