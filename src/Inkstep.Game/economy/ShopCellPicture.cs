using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;
using Inkstep.Engine.UI;

namespace Inkstep.Game.Economy;

/// The picture of a pen or board drawn over its shop cell. The shops only swap the cell's look; the picture
/// follows it: hidden under the locked and the lit look, faded under the faded look, full otherwise.
public sealed class ShopCellPicture : Behaviour
{
    public const float FadedAlpha = 0.45f;

    public Image? Cell;
    public Image? Picture;
    public Sprite? LockedLook;
    public Sprite? LitLook;
    public Sprite? FadedLook;

    protected override void Start() => Follow();

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (Cell is null || Picture is null) return;
        var look = Cell.Sprite;
        Picture.Enabled = look is null || (look != LockedLook && look != LitLook);
        Picture.Color = Picture.Color.WithAlpha(FadedLook is not null && look == FadedLook ? FadedAlpha : 1f);
    }
}
