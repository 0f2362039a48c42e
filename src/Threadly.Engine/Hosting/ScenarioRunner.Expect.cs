/*
 * Judges a scenario's expectation steps against the host's present state. Run sends them to Check,
 * where each test yields null when the expectation holds or a phrase telling what was found
 * instead; Check passes that phrase to Fail, which ends the run. An expectation uses up no frame,
 * so several in a row see the same state.
 */
namespace Threadly.Engine.Hosting;

public sealed partial class ScenarioRunner
{
    private void Check(ScenarioStep step, IScenarioHost host)
    {
        var found = step.Command switch
        {
            ScenarioCommand.ExpectTop => CheckTop(step.Subject, host.NavigationStack),
            ScenarioCommand.ExpectStack => CheckStack(step.Items, host.NavigationStack),
            ScenarioCommand.ExpectActive => host.FindActive(step.Subject) is null ? $"no active object matches '{step.Subject}'" : null,
            ScenarioCommand.ExpectInactive => host.FindActive(step.Subject) is { } active ? $"'{active.Path}' is active" : null,
            ScenarioCommand.ExpectPref => PreferenceExpectation.Parse(step.Value).Check(host.Preferences, step.Subject),
            ScenarioCommand.ExpectFile => CheckFile(step.Subject, host.DataDirectory),
            ScenarioCommand.ExpectLog => host.Log.Contains(step.Subject) ? null : $"no log line contains it ({host.Log.Snapshot().Count} lines)",
            _ => throw new InvalidOperationException($"{step.Command} is not an expectation"),
        };

        if (found is not null)
        {
            Fail(step, found);
        }
    }

    /// <summary>
    /// The last item is the top: with the stack Menu, Settings, expecting Settings passes and
    /// expecting Menu reports "top is Settings".
    /// </summary>
    private static string? CheckTop(string expected, IReadOnlyList<string>? stack) => stack switch
    {
        null => "no navigation stack is registered",
        [] => "the stack is empty",
        [.., var top] when top == expected => null,
        [.., var top] => $"top is {top}",
    };

    private static string? CheckStack(IReadOnlyList<string> expected, IReadOnlyList<string>? stack)
    {
        if (stack is null)
        {
            return "no navigation stack is registered";
        }

        // Order, length and letter case must all match, so Menu,Settings does not match
        // Settings,Menu.
        return stack.SequenceEqual(expected, StringComparer.Ordinal) ? null : $"stack is {(stack.Count == 0 ? "empty" : string.Join(",", stack))}";
    }

    private static string? CheckFile(string relative, string? dataDirectory)
    {
        if (dataDirectory is null)
        {
            return "the game has no data directory";
        }

        // A directory of that name does not count, as File.Exists is true for files only.
        return File.Exists(Path.Combine(dataDirectory, relative)) ? null : "no such file";
    }
}
