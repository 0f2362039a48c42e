using Threadly.Engine;

namespace Threadly.Game.Shell;

/// <summary>
/// Stands in front of a control's binding: the control asks the guard, the guard opens the grown-ups'
/// gate, and only a right answer runs <see cref="OnAllowed"/>, the operation the control stands for.
/// </summary>
public sealed class GrownUpsGuard : Behaviour
{
    /// <summary>The gate that asks the grown-up.</summary>
    public GrownUpsGate? gate;

    /// <summary>Runs once the gate has been answered.</summary>
    public EventList OnAllowed { get; } = new();

    public void Ask() => (gate ?? throw new InvalidOperationException($"'{Owner.Name}' has no gate")).Open(this);
}
