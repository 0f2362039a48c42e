/*
 * Lets an event run component methods chosen by name as well as plain code callbacks.
 * EventBinding.Create picks the overload by reflection, and the constructor turns it into a
 * delegate at once, so a method that does not fit fails when the binding is made and not when the
 * event fires. EventList.Invoke calls its bindings and then its listeners, handing each live call
 * to Scene.Guarded. CopyWith on both types rebuilds the bindings for a copy, asking a remap
 * function which objects they should point at.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Threadly.Engine.Data;

namespace Threadly.Engine;

/// <summary>
/// One binding of an event to a public operation of a component, resolved when it is made
/// (at scene load), optionally passing an object.
/// </summary>
public sealed class EventBinding
{
    /// <summary>
    /// After Bind exactly one of the two is set, as PassesArgument says; Invoke goes by which one
    /// that is.
    /// </summary>
    private Action? call;
    private Action<SceneObject?>? callWithObject;

    public EventBinding(Component target, MethodInfo method, SceneObject? argument = null, bool passesArgument = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(method);
        Target = target;
        Method = method;
        Argument = argument;
        PassesArgument = passesArgument;
        Bind();
    }

    public Component Target { get; private set; }

    public MethodInfo Method { get; }

    /// <summary>
    /// May be set even when it is not passed: Create keeps it when the target has just the form
    /// that takes nothing.
    /// </summary>
    public SceneObject? Argument { get; private set; }

    public bool PassesArgument { get; }

    public string OperationName => Method.Name;

    /// <summary>Finds the public operation <paramref name="name"/> on <paramref name="target"/> that takes nothing or one object.</summary>
    [UnconditionalSuppressMessage(Reflected.Trimming, "IL2075", Justification = Reflected.Kept)]
    public static EventBinding Create(Component target, string name, SceneObject? argument = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        var type = target.GetType();
        var withArgument = type.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, [typeof(SceneObject)]);
        var without = type.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        // The argument picks between two forms of one name: with an object Open(SceneObject) wins
        // over Open(), without one Open() wins. If only Open(SceneObject) exists, it is bound and
        // gets null.
        if (argument is not null && withArgument is not null)
        {
            return new EventBinding(target, withArgument, argument, passesArgument: true);
        }

        if (without is not null)
        {
            return new EventBinding(target, without, argument);
        }

        if (withArgument is not null)
        {
            return new EventBinding(target, withArgument, argument, passesArgument: true);
        }

        throw new MissingMethodException($"{type.Name} has no public operation '{name}' taking nothing or one object");
    }

    /// <summary>
    /// Needs a void method whose parameters match PassesArgument; CreateDelegate throws otherwise.
    /// The delegate is tied to Target, so another target needs a new binding.
    /// </summary>
    private void Bind()
    {
        if (PassesArgument)
        {
            callWithObject = Method.CreateDelegate<Action<SceneObject?>>(Target);
            call = null;
        }
        else
        {
            call = Method.CreateDelegate<Action>(Target);
            callWithObject = null;
        }
    }

    internal void Invoke()
    {
        // A component without an owner counts as destroyed too, and reading its Scene would throw.
        if (Target.IsDestroyed)
        {
            return;
        }

        var scene = Target.Scene;
        if (call is not null)
        {
            scene.Guarded(Target, Method.Name, call, static c => c());
        }
        else if (callWithObject is not null)
        {
            // Delegate and argument travel as state, so the static lambda captures nothing and
            // allocates no closure.
            scene.Guarded(Target, Method.Name, (callWithObject, Argument), static s => s.callWithObject(s.Argument));
        }
    }

    internal EventBinding CopyWith(Func<object?, object?> remap)
    {
        // A null from remap keeps the old target, while the argument takes the result as it is,
        // null included.
        var target = (Component)(remap(Target) ?? Target);
        var argument = (SceneObject?)remap(Argument);
        return new EventBinding(target, Method, argument, PassesArgument);
    }
}

/// <summary>An ordered list of bindings; an event (a click, a tween finish) runs them in order.</summary>
public sealed class EventList
{
    private readonly List<EventBinding> bindings = [];
    private readonly List<Action> listeners = [];

    public IReadOnlyList<EventBinding> Bindings => bindings;

    public int Count => bindings.Count + listeners.Count;

    public void Add(EventBinding binding) => bindings.Add(binding);

    public void Add(Component target, string operation, SceneObject? argument = null) => bindings.Add(EventBinding.Create(target, operation, argument));

    /// <summary>Adds a code listener; listeners are not copied with a template.</summary>
    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void Clear()
    {
        bindings.Clear();
        listeners.Clear();
    }

    /// <summary>Runs every binding, then every listener; a failing one is logged and the rest still run.</summary>
    public void Invoke(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (bindings.Count == 0 && listeners.Count == 0)
        {
            return;
        }

        // Indexed, so an operation that adds to this list while it runs does not break the loop as
        // it would a foreach; the added binding runs in the same pass.
        for (var i = 0; i < bindings.Count; i++)
        {
            bindings[i].Invoke();
        }

        for (var i = 0; i < listeners.Count; i++)
        {
            scene.Guarded(null, null, listeners[i], static l => l());
        }
    }

    internal EventList CopyWith(Func<object?, object?> remap)
    {
        var copy = new EventList();
        foreach (var b in bindings)
        {
            copy.bindings.Add(b.CopyWith(remap));
        }

        return copy;
    }
}
