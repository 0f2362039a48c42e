using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Threadly.Engine.Data;

namespace Threadly.Engine;

public sealed partial class SceneObject
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> ReceiverCache = new();

    /// <summary>
    /// Calls the public parameterless operation <paramref name="message"/> on every active behaviour
    /// of this object and of each ancestor, nearest first. With no receiver at all and
    /// <paramref name="requireReceiver"/> set, an error goes to the log. Returns whether any received it.
    /// </summary>
    [UnconditionalSuppressMessage(Reflected.Trimming, "IL2080", Justification = Reflected.Kept)]
    public bool TellAncestors(string message, bool requireReceiver = true)
    {
        var received = false;
        for (var o = this; o is not null; o = o.Parent)
        {
            if (!o.ActiveInHierarchy)
            {
                continue;
            }

            for (var i = 0; i < o.components.Count; i++)
            {
                if (o.components[i] is not Behaviour { IsActiveAndEnabled: true } behaviour)
                {
                    continue;
                }

                var method = ReceiverCache.GetOrAdd((behaviour.GetType(), message), static key =>
                    key.Item1.GetMethod(key.Item2, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes));
                if (method is null)
                {
                    continue;
                }

                received = true;
                Scene.Guarded(behaviour, message, (method, behaviour), static s => s.method.Invoke(s.behaviour, null));
            }
        }

        if (!received && requireReceiver)
        {
            Scene.Log.Error($"SendMessage {message} has no receiver! (sent from '{Path}')");
        }

        return received;
    }
}
