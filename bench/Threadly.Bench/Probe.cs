/*
 * Runs the main scene headless over a fresh temporary folder and prints its navigation stack and
 * draw commands twice, once after the first 100 steps and once after the walk through the screens,
 * so that the two listings can be compared.
 */
using System.Diagnostics;
using Threadly.Engine.Hosting;
using Threadly.Engine.Resources;
using Threadly.Game;

namespace Threadly.Bench;

internal static class Probe
{
    public static int Run()
    {
        var folder = Directory.CreateTempSubdirectory("threadly-probe-").FullName;
        var host = new HeadlessHost(Repository.Assets, folder, GameSetup.Assemblies);
        var res = new FolderResources(Repository.Assets, host.Log);
        // Assigned before Load and shared with Dump, which asks the same object for the path
        // behind each draw command's resource.
        host.Scene.Services.Resources = res;
        host.Load(GameSetup.MainScene);
        host.Step(100);
        Dump(host, res);
        Console.WriteLine(host.RunScenario(Threadly.Bench.Window.Walks.EveryScreen));
        Dump(host, res);
        return 0;
    }

    private static void Dump(HeadlessHost host, FolderResources res)
    {
        Console.WriteLine(string.Join(",", host.NavigationStack!));
        foreach (var c in host.DrawList.Commands)
        {
            Console.WriteLine($"  {c.Kind} {res.PathOf(c.Resource)} size {c.Size} queue {c.Queue} a {c.Color.A:0.00} text {c.Text}");
        }
    }
}
