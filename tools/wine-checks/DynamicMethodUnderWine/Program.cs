// Two calls of one method through reflection, then a collection: from the second call the runtime compiles an
// invoker for the method (a dynamic method), and collecting it frees that code. On Windows, and under Wine with
// the runtime's W^X mapping turned off, this prints both lines and exits 0; under Wine 8 as it is, the runtime
// stops in between with "Internal CLR error. (0x80131506)" in DynamicResolver+DestroyScout.Finalize.
//
//   dotnet publish tools/wine-checks/DynamicMethodUnderWine -c Release -r win-x64 --self-contained -o /tmp/dm
//   wine /tmp/dm/DynamicMethodUnderWine.exe                                   (the runtime stops after the first line)
//   DOTNET_EnableWriteXorExecute=0 wine /tmp/dm/DynamicMethodUnderWine.exe    (exit code 0)
//   dotnet publish ... -p:DynamicCodeSupport=false, then wine ...             (exit code 0: no invoker is compiled)
using System.Reflection;
using System.Runtime.CompilerServices;

Console.WriteLine($"called twice through reflection: {CallTwice()}");
for (var i = 0; i < 3; i++)
{
    GC.Collect();
    GC.WaitForPendingFinalizers();
}

Console.WriteLine("the invoker was collected");
return 0;

[MethodImpl(MethodImplOptions.NoInlining)]
static long CallTwice()
{
    var method = typeof(Counter).GetMethod(nameof(Counter.Add), BindingFlags.Public | BindingFlags.Instance)!;
    var counter = new Counter();
    method.Invoke(counter, [20]);
    method.Invoke(counter, [22]);
    return counter.Total;
}

internal sealed class Counter
{
    public long Total { get; private set; }

    public void Add(int n) => Total += n;
}
