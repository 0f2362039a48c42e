using System.Numerics;

namespace Threadly.Engine.Hosting;

public enum ScenarioCommand
{
    Wait,
    Tap,
    Press,
    Release,
    Drag,
    Rub,
    Key,
    Shot,
    Answer,
    ExpectTop,
    ExpectStack,
    ExpectActive,
    ExpectInactive,
    ExpectPref,
    ExpectFile,
    ExpectLog,
}

/// <summary>One line of a scenario, as parsed.</summary>
public sealed record ScenarioStep(int Line, string Text, ScenarioCommand Command)
{
    /// <summary>
    /// What the step is about: the object path (tap, press, drag, rub, expect active and inactive),
    /// the key name, the shot file, the expected top state, the preference key, the file, or the log text.
    /// </summary>
    public string Subject { get; init; } = "";

    /// <summary>The object rubbed over.</summary>
    public string Target { get; init; } = "";

    /// <summary>The expected preference value as written; its form says its type (1, 1.5, "1").</summary>
    public string Value { get; init; } = "";

    /// <summary>Where a drag ends, on the canvas.</summary>
    public Vector2 Point { get; init; }

    /// <summary>How long a wait, drag or rub lasts, in seconds of game time.</summary>
    public float Seconds { get; init; }

    /// <summary>The expected navigation stack, bottom first.</summary>
    public IReadOnlyList<string> Items { get; init; } = [];

    public override string ToString() => $"line {Line}: {Text}";
}
