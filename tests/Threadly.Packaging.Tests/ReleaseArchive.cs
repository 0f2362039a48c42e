using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using Threadly.Desktop.Tests.Window;

namespace Threadly.Packaging.Tests;

/// <summary>
/// A release made once for the packaging tests, as a parent receives it: packaging/make-release writes the
/// archive for one runtime into a temporary folder and it is unpacked beside it. Making it publishes the
/// program, which takes a while, so it happens once per test run and runtime. This one is Linux's.
/// </summary>
public partial class ReleaseArchive : IDisposable
{
    public const string AppId = "org.threadly.Threadly";

    public ReleaseArchive()
        : this("linux-x64")
    {
    }

    protected ReleaseArchive(string target)
    {
        Target = target;
        if (!(target.StartsWith("linux-", StringComparison.Ordinal) ? ReleaseFactAttribute.CanMake : ZipReleaseFactAttribute.CanMake))
        {
            return;
        }

        Workspace = Directory.CreateTempSubdirectory($"threadly-release-{target}-").FullName;
        var made = Run(Path.Combine(RepositoryRoot, "packaging", "make-release"), ["--target", target, "--output", Path.Combine(Workspace, "artifacts")], TimeSpan.FromMinutes(15));
        if (made.ExitCode != 0)
        {
            throw new InvalidOperationException($"make-release --target {target} failed with {made.ExitCode}:\n{made.Output}");
        }

        ArchivePath = made.Output.TrimEnd().Split('\n')[^1].Trim();
        if (ArchivePath.EndsWith(".zip", StringComparison.Ordinal))
        {
            // A zip holds its files at its top level: it unpacks into a folder of its own.
            Folder = Path.Combine(Workspace, "unpacked");
            Unpack("unzip", ["-q", ArchivePath, "-d", Folder]);
        }
        else
        {
            Unpack("tar", ["--extract", "--gzip", "--file", ArchivePath, "--directory", Workspace]);
            Folder = Path.Combine(Workspace, Path.GetFileName(ArchivePath)[..^".tar.gz".Length]);
        }
    }

    /// <summary>The runtime the release is for, as make-release's --target names it.</summary>
    public string Target { get; }

    public string Workspace { get; } = "";

    public string ArchivePath { get; } = "";

    /// <summary>The unpacked archive's one folder, threadly-VERSION-linux-x64, or where a zip's files went.</summary>
    public string Folder { get; } = "";

    private static void Unpack(string program, string[] arguments)
    {
        var unpacked = Run(program, arguments, TimeSpan.FromMinutes(2));
        if (unpacked.ExitCode != 0)
        {
            throw new InvalidOperationException($"the archive did not unpack:\n{unpacked.Output}");
        }
    }

    /// <summary>The folder holding Threadly.slnx, found upwards from the tests.</summary>
    public static string RepositoryRoot
    {
        get
        {
            for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            {
                if (File.Exists(Path.Combine(folder.FullName, "Threadly.slnx")))
                {
                    return folder.FullName;
                }
            }

            throw new InvalidOperationException("no Threadly.slnx above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>The version of the newest release in the metainfo, which names the archive.</summary>
    public static string MetainfoVersion =>
        ReleaseVersion().Match(File.ReadAllText(Path.Combine(RepositoryRoot, "packaging", AppId + ".metainfo.xml"))).Groups[1].Value;

    public string PathIn(params string[] parts) => Path.Combine([Folder, .. parts]);

    /// <summary>Runs a program to its end, killed if it overstays; output and error together.</summary>
    public static (int ExitCode, string Output) Run(string program, IEnumerable<string> arguments, TimeSpan timeout, IDictionary<string, string>? environment = null, bool cleanEnvironment = false)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        if (cleanEnvironment)
        {
            start.Environment.Clear();
        }

        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }

        var output = new StringBuilder();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => Append(output, e.Data);
        process.ErrorDataReceived += (_, e) => Append(output, e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"{program} ran longer than {timeout}:\n{output}");
        }

        process.WaitForExit();
        return (process.ExitCode, output.ToString());
    }

    private static void Append(StringBuilder output, string? line)
    {
        if (line is not null)
        {
            lock (output)
            {
                output.AppendLine(line);
            }
        }
    }

    public virtual void Dispose()
    {
        GC.SuppressFinalize(this);
        if (Workspace.Length > 0 && Directory.Exists(Workspace))
        {
            Directory.Delete(Workspace, recursive: true);
        }
    }

    [GeneratedRegex("<release version=\"([^\"]+)\"")]
    private static partial Regex ReleaseVersion();
}

[CollectionDefinition(Name)]
public sealed class ReleaseTestGroup : ICollectionFixture<ReleaseArchive>, ICollectionFixture<DisplayServer>
{
    public const string Name = "release";
}

/// <summary>
/// A test of the release; skipped with a reason where the release cannot be made here (never in CI, where
/// .ci/run installs what it takes).
/// </summary>
public sealed class ReleaseFactAttribute : FactAttribute
{
    public ReleaseFactAttribute()
    {
        if (!CanMake)
        {
            Skip = "making the release needs Linux and tar";
        }
    }

    public static bool CanMake => DisplayServer.InCi || (OperatingSystem.IsLinux() && DisplayServer.OnPath("tar"));
}
