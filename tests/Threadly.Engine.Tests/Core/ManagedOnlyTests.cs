using System.Reflection;

namespace Threadly.Engine.Tests.Core;

public sealed class ManagedOnlyTests
{
    /// <summary>System calls belong to the program's platform code, which hands the engine what it needs through interfaces.</summary>
    [Fact]
    public void The_engine_calls_no_native_code()
    {
        const BindingFlags everything = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        var native = typeof(Scene).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(everything))
            .Where(m => m.Attributes.HasFlag(MethodAttributes.PinvokeImpl))
            .Select(m => $"{m.DeclaringType}.{m.Name}");

        Assert.Empty(native);
    }
}
