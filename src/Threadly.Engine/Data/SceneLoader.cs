using System.Reflection;

namespace Threadly.Engine.Data;

/// <summary>
/// Builds scene objects from JSON scene data under an assets folder. A file is
/// <c>{ "objects": [ OBJECT, ... ] }</c>; see docs/scene-data.md for the format. Loading has two halves, each
/// readable alone: the <see cref="SceneExpander"/> reads the file and what it includes into a plain tree of
/// objects (files, includes, parameters, "each", and the limits on them), and the <see cref="SceneBinder"/>
/// turns that tree into objects and components (types, values, references and operations, by reflection).
/// Every problem found is reported in one <see cref="SceneDataException"/>, and a file that fails leaves
/// nothing behind in the scene.
/// </summary>
public sealed class SceneLoader
{
    private readonly SceneFileCache files;
    private readonly SceneExpander expander;
    private readonly SceneBinder binder;

    /// <param name="assetsRoot">The folder that scene paths and includes are relative to.</param>
    /// <param name="assemblies">Where component types are looked up by simple name; the engine's own is always included.</param>
    /// <param name="files">Files already checked and expanded, shared with other loaders on the same thread; by default this loader's own.</param>
    public SceneLoader(string assetsRoot, IEnumerable<Assembly> assemblies, SceneFileCache? files = null)
    {
        ArgumentNullException.ThrowIfNull(assetsRoot);
        ArgumentNullException.ThrowIfNull(assemblies);
        this.files = files ?? new SceneFileCache();
        expander = new SceneExpander(assetsRoot, this.files);
        binder = new SceneBinder(new ComponentTypes(assemblies.Prepend(typeof(Component).Assembly).Distinct()));
    }

    public string AssetsRoot => expander.AssetsRoot;

    /// <summary>
    /// Loads the objects of <paramref name="relativePath"/> as roots of the scene (or as children of
    /// <paramref name="parent"/>) and returns them in file order.
    /// </summary>
    /// <exception cref="SceneDataException">The file is missing, malformed, or names something that does not exist.</exception>
    public IReadOnlyList<SceneObject> Load(Scene scene, string relativePath, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(relativePath);
        scene.MakeCurrent();

        // The cache drops what the last loads did not use only once the tree, which reads its documents, is built.
        files.BeginLoad();
        try
        {
            using var tree = expander.Expand(relativePath, scene.Services.Files);
            if (tree.Problems.Count > 0)
            {
                throw new SceneDataException(tree.Problems);
            }

            return binder.Bind(scene, tree.Roots, parent);
        }
        finally
        {
            files.EndLoad();
        }
    }
}
