using System.Numerics;
using Threadly.Engine.Input;
using Threadly.Engine.Physics;
using Threadly.Engine.Rendering;
using Threadly.Engine.Ui;

namespace Threadly.Engine.Tests.Ui;

/// <summary>A scene with a pointer router over a draw list rebuilt after every frame, stepped at a fixed rate.</summary>
internal sealed class UiWorld
{
    public const float Dt = 1f / 60f;

    public UiWorld()
    {
        Scene = new Scene(EngineServices.InMemory());
        Draw = new DrawList();
        Router = new PointerRouter(Scene, Draw);
        Scene.FrameCommitted += Draw.Build;
    }

    public Scene Scene { get; }

    public DrawList Draw { get; }

    public PointerRouter Router { get; }

    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Scene.Tick(Dt);
        }
    }

    /// <summary>Ticks until <paramref name="seconds"/> of game time have passed (rounded to whole frames).</summary>
    public void Run(float seconds) => Tick((int)MathF.Round(seconds / Dt));

    public SceneObject Object(string name, SceneObject? parent = null, Vector2 at = default)
    {
        var obj = Scene.CreateObject(name, parent);
        obj.LocalPosition = new Vector3(at, 0f);
        return obj;
    }

    /// <summary>An object with a panel widget and a box collider of the same size, so it draws and takes presses.</summary>
    public SceneObject Box(string name, SceneObject? parent = null, Vector2 at = default, float size = 100f)
    {
        var obj = Object(name, parent, at);
        obj.AddComponent(new Panel { Width = size, Height = size });
        obj.AddComponent(new BoxCollider { Size = new Vector2(size) });
        return obj;
    }

    public void Press(Vector2 at)
    {
        Scene.Input.Press(at);
        Tick();
    }

    public void Move(Vector2 to)
    {
        Scene.Input.Move(to);
        Tick();
    }

    public void Release(Vector2 at)
    {
        Scene.Input.Release(at);
        Tick();
    }

    /// <summary>Presses, moves in <paramref name="steps"/> frames to <paramref name="to"/>, and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        Press(from);
        for (var i = 1; i <= steps; i++)
        {
            Move(Vector2.Lerp(from, to, i / (float)steps));
        }

        Release(to);
    }

    public void Tap(Vector2 at)
    {
        Scene.Input.Press(at);
        Scene.Input.Release(at);
        Tick();
    }
}

/// <summary>Counts how often a bound operation ran; bindings need a public operation on a component.</summary>
public sealed class UiCounter : Behaviour
{
    public int Count { get; private set; }

    public List<string> Calls { get; } = [];

    public void Hit() => Count++;

    public void Note(SceneObject? obj) => Calls.Add(obj?.Name ?? "null");
}
