namespace Threadly.Engine.Rendering;

/// <summary>
/// How something is drawn, shared by every renderer that points at it: for now, its place in the draw order.
/// Changing a shared material changes all its users; <see cref="Clone"/> first to change one.
/// </summary>
public sealed class Material
{
    public Material()
    {
    }

    public Material(string name, int renderQueue = DrawList.DefaultQueue)
    {
        Name = name;
        RenderQueue = renderQueue;
    }

    public string Name { get; set; } = "";

    /// <summary>Draw-order position of everything drawn with this material; lower draws first.</summary>
    public int RenderQueue { get; set; } = DrawList.DefaultQueue;

    /// <summary>A separate material with the same settings.</summary>
    public Material Clone() => new(Name, RenderQueue);

    public override string ToString() => $"{Name} ({RenderQueue})";
}

/// <summary>A component that draws with a material (widgets use their own draw-order position instead).</summary>
public interface IRenderer
{
    /// <summary>The material, shared with other renderers; null draws at the default position.</summary>
    Material? SharedMaterial { get; set; }
}
