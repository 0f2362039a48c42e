using System.Numerics;
using Threadly.Engine.Data;
using Threadly.Engine.Input;

namespace Threadly.Engine.Tests.Data;

/// <summary>A temporary "assets" folder that scene files are written into as C# strings.</summary>
public sealed class TestAssets : IDisposable
{
    private readonly string top = Path.Combine(Path.GetTempPath(), "threadly-data-" + Guid.NewGuid().ToString("N"));

    public TestAssets() => Directory.CreateDirectory(Root);

    public string Root => Path.Combine(top, "assets");

    /// <summary>A data folder beside the assets, created by whoever uses it.</summary>
    public string DataDirectory => Path.Combine(top, "data");

    public TestAssets With(string relativePath, string json)
    {
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        return this;
    }

    public SceneLoader Loader() => new(Root, [typeof(TestAssets).Assembly]);

    public void Dispose()
    {
        if (Directory.Exists(top))
        {
            Directory.Delete(top, recursive: true);
        }
    }
}

public enum LoaderMood
{
    Calm,
    Happy,
    Cross,
}

/// <summary>A nested data object, as an animation key would be.</summary>
public sealed class LoaderKey
{
    public float Time { get; set; }

    public Vector3 Value;

    public List<LoaderKey> Inner { get; set; } = [];
}

public struct LoaderRange
{
    public float Min;

    public float Max { get; set; }
}

/// <summary>One field or property of each kind the loader reads, and what Awake saw of them.</summary>
public sealed class LoaderSample : Behaviour
{
    public int Count;
    public float Speed { get; set; }
    public double Weight;
    public long Big;
    public byte Small;
    public bool Flag;
    public string Label = "default";
    public string? Maybe = "set";
    public int? MaybeCount = 3;
    public LoaderMood Mood;
    public LoaderMood Other;
    public Vector2 Offset;
    public Vector3 Target { get; set; }
    public Color Tint;
    public Color Shade;
    public SceneObject? Ref;
    public LoaderMarker? Marker;
    public int[] Numbers = [];
    public List<string> Names { get; set; } = [];
    public List<SceneObject> Objects = [];
    public List<SceneObject?> Slots = [];
    public List<LoaderMood> Moods = [];
    public LoaderKey? Key;
    public List<LoaderKey> Keys { get; } = [];
    public LoaderRange Range;
    public readonly EventList OnDone = new();

    public int CountAtAwake = -1;
    public SceneObject? RefAtAwake;

    public int ReadOnlyNumber => 7;

    protected internal override void Awake()
    {
        CountAtAwake = Count;
        RefAtAwake = Ref;
    }
}

/// <summary>Something a component field can point at.</summary>
public sealed class LoaderMarker : Behaviour
{
    public string Note = "";
}

/// <summary>Receives bound calls and records them.</summary>
public sealed class LoaderReceiver : Behaviour
{
    public List<string> Calls { get; } = [];

    public SceneObject? LastArgument;

    public void Ping() => Calls.Add(Name + ".Ping");

    public void Take(SceneObject? argument)
    {
        LastArgument = argument;
        Calls.Add(Name + ".Take");
    }

    public int Answer() => 42;
}

/// <summary>A second receiver type, to tell which component a binding went to.</summary>
public sealed class LoaderOtherReceiver : Behaviour
{
    public int Pings;

    public void Ping() => Pings++;
}

/// <summary>Runs its bindings when clicked, and records the pointer's path while held.</summary>
public sealed class LoaderTapTarget : Behaviour, IPointerHandler
{
    public readonly EventList OnClick = new();

    public List<Vector2> Drags { get; } = [];

    public Vector2? ReleasedAt;

    public void OnPointerDrag(in PointerEvent e) => Drags.Add(e.Position);

    public void OnPointerUp(in PointerEvent e) => ReleasedAt = e.Position;

    public void OnPointerClick(in PointerEvent e) => OnClick.Invoke(Scene);
}

/// <summary>A plain component that wrongly asks for per-frame calls.</summary>
public sealed class LoaderTicker : Component, IUpdate
{
    public void Update(in Time.FrameTime time)
    {
    }
}
