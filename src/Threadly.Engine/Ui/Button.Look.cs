/*
 * Applies a button's look to its object's scale and its target widget's colour and sprite.
 * ShowLook undoes the last look through ClearLook, then applies the one for the current state.
 * Each resting value is stored with the shown one, so the undo can tell whether the change still
 * stands.
 */
using System.Numerics;

namespace Threadly.Engine.Ui;

public sealed partial class Button
{
    private bool scaleShown;
    private Vector3 restScale;
    private Vector3 shownScale;
    private Widget? tinted;
    private Color restColor;
    private Color shownColor;

    /// <summary>Shows the look of the current state: disabled, pressed or normal.</summary>
    private void ShowLook()
    {
        // Undoing first keeps the rest values true: a second press without a release would
        // otherwise shrink 1 to 0.92, then 0.8464.
        ClearLook();
        if (!isEnabled)
        {
            if (!ShowSprite(DisabledSprite))
            {
                Tint(DisabledTint);
            }

            return;
        }

        if (!pressed)
        {
            ShowSprite(NormalSprite);
            return;
        }

        restScale = Owner.LocalScale;
        shownScale = new Vector3(restScale.X * PressedScale, restScale.Y * PressedScale, restScale.Z);
        Owner.LocalScale = shownScale;
        scaleShown = true;
        Tint(PressedTint);
        ShowSprite(PressedSprite);
    }

    /// <summary>
    /// Puts back the scale and colour this button changed, unless something else (a tween, the game)
    /// has changed them since: then theirs stands.
    /// </summary>
    private void ClearLook()
    {
        if (scaleShown)
        {
            scaleShown = false;
            if (Owner.LocalScale == shownScale)
            {
                Owner.LocalScale = restScale;
            }
        }

        if (tinted is not null)
        {
            if (!tinted.IsDestroyed && tinted.Color == shownColor)
            {
                tinted.Color = restColor;
            }

            tinted = null;
        }
    }

    private void Tint(Color tint)
    {
        if (Target is not { IsDestroyed: false } widget)
        {
            return;
        }

        // The widget itself is remembered, as Target may change before the tint is undone.
        tinted = widget;
        restColor = widget.Color;
        shownColor = restColor * tint;
        widget.Color = shownColor;
    }

    private bool ShowSprite(string sprite)
    {
        // Without a name or a live sprite widget this gives false, and a disabled button is tinted
        // instead.
        if (sprite.Length == 0 || Target is not SpriteWidget { IsDestroyed: false } look)
        {
            return false;
        }

        look.SpriteName = sprite;
        return true;
    }
}
