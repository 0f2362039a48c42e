namespace Threadly.Engine.Data;

/// <summary>
/// Why the engine's look-ups by name (component types, fields, properties, operations, copies of templates) are
/// safe in a program compiled to native code, where the compiler keeps only what it sees used: the program keeps
/// the engine's and the game's assemblies whole (TrimmerRootAssembly in its project), so every type that scene data
/// can name is there with all its members. A library of components outside those two must be rooted the same way.
/// </summary>
internal static class Reflected
{
    public const string Trimming = "Trimming";

    public const string Aot = "AOT";

    public const string Kept = "The program keeps the engine's and the game's assemblies whole, with every member; see Reflected.";
}
