using System.Text;
using System.Text.Json;
using Threadly.Engine.Storage;

namespace Threadly.Engine.Data;

internal sealed partial class SceneExpander
{
    /// <summary>The longest scene file read, in bytes.</summary>
    public const int MaxFileBytes = 4 << 20;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private sealed partial class Run
    {
        /// <summary>The full path of a scene file, or null when the name is not a path inside the assets folder.</summary>
        private string? ResolveInAssets(string relativePath)
        {
            if (relativePath.Length == 0 || relativePath.Contains('\0', StringComparison.Ordinal) || Path.IsPathRooted(relativePath))
            {
                return null;
            }

            var root = expander.assetsRoot.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar) + Path.DirectorySeparatorChar;
            var full = Path.GetFullPath(Path.Combine(root, relativePath));
            var comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
            return full.StartsWith(root, comparison) ? full : null;
        }

        /// <summary>
        /// A scene file's text, or null with a problem noted: it must be a regular file of UTF-8 text whose
        /// strings and keys are valid Unicode. JSON can spell half a surrogate pair ("\ud800"), which no
        /// .NET text can hold; caught here, once, it cannot trip any later step. Bytes that passed before are
        /// taken from the cache as they are, the checks already done. The file is opened by the scene's own
        /// opener (<see cref="EngineServices.Files"/>), which in the program refuses a pipe without waiting on it.
        /// </summary>
        private SceneFileCache.CheckedText? ReadText(string fullPath, string display)
        {
            byte[]? bytes;
            try
            {
                bytes = opener.ReadAllBytes(fullPath, MaxFileBytes);
            }
            catch (NotRegularFileException)
            {
                Problems.Add($"{display}: not a regular file");
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Problems.Add($"{display}: cannot be read: {e.Message}");
                return null;
            }

            if (bytes is null)
            {
                Problems.Add($"{display}: file not found");
                return null;
            }

            if (expander.files.FindText(bytes) is { } known)
            {
                return known;
            }

            var body = bytes.AsSpan();
            if (body.StartsWith("\uFEFF"u8))
            {
                body = body[3..];
            }

            string text;
            try
            {
                text = StrictUtf8.GetString(body);
            }
            catch (DecoderFallbackException)
            {
                Problems.Add($"{display}: not UTF-8 text");
                return null;
            }

            if (FindTextProblem(body) is { } problem)
            {
                Problems.Add($"{display}: {problem}");
                return null;
            }

            return expander.files.AddText(bytes, text);
        }

        /// <summary>
        /// The first string or key that does not decode to valid Unicode, or key written twice in one object (which
        /// the JSON objects the loader reads would take for a broken program), with its line; null when there is none.
        /// </summary>
        private static string? FindTextProblem(ReadOnlySpan<byte> json)
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var keys = new Stack<HashSet<string>>();
            try
            {
                while (reader.Read())
                {
                    switch (reader.TokenType)
                    {
                        case JsonTokenType.StartObject:
                            keys.Push(new HashSet<string>(StringComparer.Ordinal));
                            break;
                        case JsonTokenType.EndObject:
                            keys.Pop();
                            break;
                        case JsonTokenType.PropertyName or JsonTokenType.String:
                            string text;
                            try
                            {
                                text = reader.GetString()!;
                            }
                            catch (InvalidOperationException)
                            {
                                return $"{LineOf(json, reader.TokenStartIndex)}: a text or key holds half of a surrogate pair (\\ud800 to \\udfff alone), which is not valid Unicode";
                            }

                            if (reader.TokenType == JsonTokenType.PropertyName && !keys.Peek().Add(text))
                            {
                                return $"{LineOf(json, reader.TokenStartIndex)}: the key '{text}' appears twice in one object";
                            }

                            break;
                    }
                }
            }
            catch (JsonException)
            {
                // Malformed JSON is reported, with its line, by the parse that follows.
            }

            return null;
        }

        private static string LineOf(ReadOnlySpan<byte> json, long at) => $"line {json[..(int)at].Count((byte)'\n') + 1}";
    }
}
