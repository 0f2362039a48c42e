using Threadly.Desktop.Tests.Window;

namespace Threadly.Packaging.Tests;

/// <summary>The Windows release, made once, and the Wine prefix its program runs in (made on first use, ended with the fixture).</summary>
public sealed class WindowsRelease() : ReleaseArchive("win-x64")
{
    private readonly Lock gate = new();
    private WinePrefix? wine;

    /// <summary>A Wine prefix of the tests' own, booted on the given display the first time it is asked for.</summary>
    public WinePrefix Wine(string display)
    {
        lock (gate)
        {
            return wine ??= WinePrefix.Boot(Path.Combine(Workspace, "wine"), display);
        }
    }

    public override void Dispose()
    {
        wine?.Dispose();
        base.Dispose();
    }
}

/// <summary>The two macOS releases, one a processor.</summary>
public sealed class MacReleases : IDisposable
{
    public ReleaseArchive Arm { get; } = new MacRelease("osx-arm64");

    public ReleaseArchive Intel { get; } = new MacRelease("osx-x64");

    public ReleaseArchive For(string target) => target == Arm.Target ? Arm : Intel;

    public void Dispose()
    {
        Arm.Dispose();
        Intel.Dispose();
    }

    private sealed class MacRelease(string target) : ReleaseArchive(target);
}

[CollectionDefinition(Name)]
public sealed class WindowsReleaseTestGroup : ICollectionFixture<WindowsRelease>, ICollectionFixture<DisplayServer>
{
    public const string Name = "windows release";
}

[CollectionDefinition(Name)]
public sealed class MacReleaseTestGroup : ICollectionFixture<MacReleases>
{
    public const string Name = "macos release";
}

/// <summary>A test of a zipped release (Windows, macOS); skipped with a reason where zip and unzip are missing (never in CI).</summary>
public sealed class ZipReleaseFactAttribute : FactAttribute
{
    public ZipReleaseFactAttribute()
    {
        if (!CanMake)
        {
            Skip = "making and unpacking the zipped releases needs zip and unzip (apt-get install zip unzip)";
        }
    }

    public static bool CanMake => DisplayServer.InCi || (ReleaseFactAttribute.CanMake && DisplayServer.OnPath("zip") && DisplayServer.OnPath("unzip"));
}

/// <summary>A zipped release's test over each of a table's rows; skipped as <see cref="ZipReleaseFactAttribute"/> is.</summary>
public sealed class ZipReleaseTheoryAttribute : TheoryAttribute
{
    public ZipReleaseTheoryAttribute()
    {
        if (!ZipReleaseFactAttribute.CanMake)
        {
            Skip = "making and unpacking the zipped releases needs zip and unzip (apt-get install zip unzip)";
        }
    }
}

/// <summary>A test that runs the Windows program under Wine and Xvfb; skipped with a reason where either is missing (never in CI).</summary>
public sealed class WineFactAttribute : FactAttribute
{
    public WineFactAttribute()
    {
        if (DisplayServer.InCi)
        {
            return;
        }

        if (!ZipReleaseFactAttribute.CanMake)
        {
            Skip = "making the Windows release needs zip and unzip (apt-get install zip unzip)";
        }
        else if (WinePrefix.Program is null)
        {
            Skip = "running the Windows program needs Wine (apt-get install wine64 wine)";
        }
        else if (!DisplayServer.CanHaveOne)
        {
            Skip = "running the Windows program needs an X display or Xvfb (apt-get install xvfb)";
        }
    }
}
