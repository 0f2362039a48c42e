using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Threadly.Engine.Input;

public enum PointerAction
{
    Press,
    Move,
    Release,
}

/// <summary>A pointer event at a canvas point (origin at the centre, y up).</summary>
public readonly record struct PointerInput(PointerAction Action, Vector2 Position);

/// <summary>Events gathered between frames; the scene routes them at the input phase.</summary>
[SuppressMessage("Naming", "CA1711:Identifiers should not have incorrect suffix", Justification = "It is a queue, first in first out, of input events; it need not be a Queue<T>.")]
public sealed class InputQueue
{
    private readonly List<PointerInput> pointer = [];
    private readonly List<string> keysDown = [];

    public IReadOnlyList<PointerInput> Pointer => pointer;

    public IReadOnlyList<string> KeysDown => keysDown;

    // The frame reads the lists themselves: a foreach through the read-only views would box an enumerator.
    internal List<PointerInput> PointerList => pointer;

    internal List<string> KeysDownList => keysDown;

    public void Press(Vector2 at) => pointer.Add(new PointerInput(PointerAction.Press, at));

    public void Move(Vector2 to) => pointer.Add(new PointerInput(PointerAction.Move, to));

    public void Release(Vector2 at) => pointer.Add(new PointerInput(PointerAction.Release, at));

    /// <summary>A key went down; names are "Escape" (the back key), "F11" and so on.</summary>
    public void KeyDown(string name) => keysDown.Add(name);

    internal void Clear()
    {
        pointer.Clear();
        keysDown.Clear();
    }
}

/// <summary>Which keys went down in the current frame.</summary>
public sealed class KeyState
{
    private readonly List<string> down = [];

    public const string Back = "Escape";

    public bool WentDown(string name)
    {
        foreach (var k in down)
        {
            if (k == name)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The back key (Escape) went down in this frame.</summary>
    public bool BackPressed => WentDown(Back);

    internal void BeginFrame(InputQueue queue)
    {
        down.Clear();
        down.AddRange(queue.KeysDownList);
    }
}
