/*
 * Binds the parameters a scene file declares and puts their values in place of the '$' strings in
 * its objects. Parse calls BindParameters first and then Substitute on the "objects" array, which
 * walks the tree in place while Replacement works out the new node for each string. Expand charges
 * each pasted value to expandedChars, a total shared by the files of one run, and FitsPastedText
 * charges the same total when ExpandFile reuses a cached expansion. Faults go to Problems, and
 * Parse drops the tree when substitution adds one.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Threadly.Engine.Data;

internal sealed partial class SceneExpander
{
    /// <summary>How many characters of parameter values one load may paste in, all uses together.</summary>
    public const int MaxExpandedChars = 4 * MaxFileBytes;

    private sealed partial class Run
    {
        /// <summary>
        /// Only grows during a run. ExpandFile takes the difference before and after a parse and
        /// stores it with the cached expansion, so a later reuse can be charged the same amount.
        /// </summary>
        private long expandedChars;

        /// <summary>Counts the characters a parameter's value pastes in; false, with one problem noted, past the limit.</summary>
        private bool Expand(JsonNode value, string display)
        {
            if (limitReached)
            {
                return false;
            }

            // The length is that of the JSON text, so quotes and escapes count: the string ab
            // costs 4. It is added before the test, so one value that is too large ends the load's
            // pasting through Exceeded.
            expandedChars += value.ToJsonString().Length;
            if (expandedChars <= MaxExpandedChars)
            {
                return true;
            }

            Exceeded(display, $"parameters paste in more than {MaxExpandedChars} characters in one load");
            return false;
        }

        /// <summary>Whether a file expanded before, whose values pasted in <paramref name="chars"/>, still fits: counted when it does.</summary>
        private bool FitsPastedText(long chars)
        {
            // Tested before adding: a refusal leaves the total as it was and notes no problem.
            // ExpandFile then parses the file afresh, and Expand reports the limit if it is passed
            // there.
            if (limitReached || expandedChars + chars > MaxExpandedChars)
            {
                return false;
            }

            expandedChars += chars;
            return true;
        }

        /// <summary>
        /// The values a file's "parameters" block declares, taken from an include's "with" or from the
        /// declared defaults. A required parameter is declared with null.
        /// </summary>
        private Dictionary<string, JsonNode>? BindParameters(JsonObject root, JsonObject? arguments, string display, FileScope? site, string? sitePath)
        {
            // Faults in what an include passes are reported at the include; without a site, they
            // go under the file's own name. A caller that gives a site must give sitePath too.
            void SiteProblem(string text)
            {
                if (site is not null)
                {
                    Problem(site, sitePath!, text);
                }
                else
                {
                    Problems.Add($"{display}: {text}");
                }
            }

            var declared = new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
            // A missing block and one that is JSON null both count as declaring nothing.
            if (root["parameters"] is { } block)
            {
                if (block is not JsonObject parameters)
                {
                    Problems.Add($"{display}: \"parameters\" must be an object of names and defaults (null for a required one)");
                    return null;
                }

                foreach (var (name, defaultValue) in parameters)
                {
                    if (!IsParameterName(name))
                    {
                        Problems.Add($"{display}: '{name}' is not a parameter name (letters, digits and '_', not starting with a digit)");
                        return null;
                    }

                    declared[name] = defaultValue;
                }
            }

            var values = new Dictionary<string, JsonNode>(StringComparer.Ordinal);
            // From here faults only clear this flag, so one call reports several bad or missing
            // arguments. Faults in the declarations above return at once.
            var ok = true;
            if (arguments is not null)
            {
                foreach (var (name, value) in arguments)
                {
                    if (!declared.ContainsKey(name))
                    {
                        SiteProblem(declared.Count == 0
                            ? $"'{display}' takes no parameters, but \"with\" gives '{name}'"
                            : $"'{display}' has no parameter '{name}' (it has {string.Join(", ", declared.Keys)})");
                        ok = false;
                        continue;
                    }

                    // An explicit null does not fall back to the default; it fails the binding.
                    if (value is null)
                    {
                        SiteProblem($"parameter '{name}' of '{display}' cannot be null");
                        ok = false;
                        continue;
                    }

                    values[name] = value.DeepClone();
                }
            }

            // Runs after the arguments, so a given value wins over the default.
            foreach (var (name, defaultValue) in declared)
            {
                if (values.ContainsKey(name))
                {
                    continue;
                }

                if (defaultValue is null)
                {
                    SiteProblem($"'{display}' needs the parameter '{name}' in \"with\"");
                    ok = false;
                    continue;
                }

                // Copied as written: a '$' inside a default stays text, because Substitute is
                // given only the "objects" array.
                values[name] = defaultValue.DeepClone();
            }

            // An empty dictionary means success without parameters, and null means failure; Parse
            // treats the two differently.
            return ok ? values : null;
        }

        /// <summary>Where a value sits in its file, as "objects[0].components[1].Color".</summary>
        private static string PathOf(JsonNode node) => node.GetPath().TrimStart('$', '.');

        /// <summary>
        /// Replacement relies on the empty name being refused. "_1" passes, "1a" does not.
        /// </summary>
        private static bool IsParameterName(string name) =>
            name.Length > 0 && !char.IsAsciiDigit(name[0]) && name.All(static c => char.IsAsciiLetterOrDigit(c) || c == '_');

        /// <summary>
        /// Replaces "$name" strings by the parameter's value and "${name}" inside longer strings by its
        /// text, in place; "$$" is a literal '$'. Every other '$' is a problem, so a typo never passes as text.
        /// </summary>
        private void Substitute(JsonNode node, Dictionary<string, JsonNode> values, string display)
        {
            switch (node)
            {
                case JsonObject obj:
                    // The keys are copied first because replacing a value changes the object,
                    // which must not happen while it is being enumerated. Keys themselves are not
                    // substituted.
                    foreach (var key in obj.Select(static p => p.Key).ToArray())
                    {
                        SubstituteChild(obj[key], replaced => obj[key] = replaced, values, display);
                    }

                    break;
                case JsonArray array:
                    for (var i = 0; i < array.Count; i++)
                    {
                        var at = i;
                        SubstituteChild(array[i], replaced => array[at] = replaced, values, display);
                    }

                    break;
            }
        }

        private void SubstituteChild(JsonNode? child, Action<JsonNode> put, Dictionary<string, JsonNode> values, string display)
        {
            if (child is null)
            {
                return;
            }

            // A replacement is not walked again, so a value of "$b" pasted for "$a" stays "$b" and
            // values cannot expand one another.
            if (Replacement(child, values, display) is { } replaced)
            {
                put(replaced);
            }
            else
            {
                Substitute(child, values, display);
            }
        }

        /// <summary>The node that takes a string's place, or null when it is not a string with a '$'.</summary>
        private JsonNode? Replacement(JsonNode node, Dictionary<string, JsonNode> values, string display)
        {
            if (node is not JsonValue value || value.GetValueKind() != JsonValueKind.String)
            {
                return null;
            }

            var text = value.GetValue<string>();
            if (!text.Contains('$', StringComparison.Ordinal))
            {
                return null;
            }

            // A string that is just "$name" takes the value with its JSON type: with n = 3, "$n"
            // becomes the number 3. "$", "$$" and "$5" fail this test and go to the scan below.
            if (text.Length > 1 && text[0] == '$' && IsParameterName(text[1..]))
            {
                var name = text[1..];
                if (values.TryGetValue(name, out var whole))
                {
                    // A node can have only one parent, so each use needs its own copy. Past the
                    // limit, a copy of the original string is returned, since null would tell
                    // SubstituteChild that there was nothing to replace.
                    return Expand(whole, display) ? whole.DeepClone() : node.DeepClone();
                }

                Problems.Add($"{display}: {PathOf(node)}: '{text}' names no declared parameter");
                return node.DeepClone();
            }

            var result = new StringBuilder(text.Length);
            for (var i = 0; i < text.Length; i++)
            {
                if (text[i] != '$')
                {
                    result.Append(text[i]);
                    continue;
                }

                // Both characters are consumed, so "$${a}" gives the text "${a}" and no lookup.
                if (i + 1 < text.Length && text[i + 1] == '$')
                {
                    result.Append('$');
                    i++;
                    continue;
                }

                // In "x${ab}y" the '$' is at 1 and close is 5, so the name is text[3..5], "ab".
                // Without "${" or a closing '}', close is -1 and the name is empty, which the next
                // check refuses.
                var close = i + 1 < text.Length && text[i + 1] == '{' ? text.IndexOf('}', i + 2) : -1;
                var name = close > 0 ? text[(i + 2)..close] : "";
                if (!IsParameterName(name))
                {
                    Problems.Add($"{display}: {PathOf(node)}: a '$' in \"{text}\" must start $name, ${{name}} or $$");
                    return node.DeepClone();
                }

                if (!values.TryGetValue(name, out var part))
                {
                    Problems.Add($"{display}: {PathOf(node)}: '${{{name}}}' names no declared parameter");
                    return node.DeepClone();
                }

                // Each use is charged, even when the same parameter appears twice in one string.
                if (!Expand(part, display))
                {
                    return node.DeepClone();
                }

                // A string goes in without its quotes and a number as its JSON text, independent
                // of culture. Booleans, objects and arrays are refused here, though a whole
                // "$name" accepts them.
                switch (part.GetValueKind())
                {
                    case JsonValueKind.String:
                        result.Append(part.GetValue<string>());
                        break;
                    case JsonValueKind.Number:
                        result.Append(part.ToJsonString());
                        break;
                    default:
                        Problems.Add($"{display}: {PathOf(node)}: '${{{name}}}' inside a text must be a text or a number, found {part.ToJsonString()}");
                        return node.DeepClone();
                }

                // The loop's i++ then steps past the '}', and the pasted text is not scanned for
                // '$'.
                i = close;
            }

            // The result is a string even when it is one number: with n = 3, "${n}" gives "3".
            return JsonValue.Create(result.ToString());
        }
    }
}
