using Threadly.Engine;
using Threadly.Engine.Rendering;

namespace Threadly.Game.Workshop;

/// <summary>
/// Fixes where the renderer on its object (a particle effect, say) draws among the widgets: it gives the
/// renderer its own copy of the material with <see cref="renderQueue"/> as its draw-order position.
/// </summary>
public sealed class SetRenderQueue : Behaviour
{
    public int renderQueue = DrawList.DefaultQueue;

    private Material? mMat;
    private IRenderer? ren;

    /// <summary>The copy this component made, or none when its object has no renderer.</summary>
    public Material? Material => mMat;

    protected override void Awake()
    {
        ren = Owner.GetComponent<IRenderer>();
        if (ren is null)
        {
            return;
        }

        mMat = ren.SharedMaterial?.Clone() ?? new Material();
        mMat.RenderQueue = renderQueue;
        ren.SharedMaterial = mMat;
    }
}
