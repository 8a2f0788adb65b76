using System.Numerics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.UI;

namespace Inkstep.Game.Economy;

/// Sits on the pen shop's page strip and hands the pointer's press, drag and release to the shop. A press
/// that does not travel far enough to become a drag stays a tap on the pen under it.
public sealed class ShopPageStrip : Behaviour, IPointerDownHandler, IDragHandler
{
    public Shop? Shop;

    public void OnPointerDown(Vector2 canvasPosition) => Shop?.SwipePress(canvasPosition.X);

    public void OnBeginDrag(Vector2 canvasPosition) => Shop?.SwipeHold(canvasPosition.X);

    public void OnDrag(Vector2 canvasPosition, Vector2 canvasDelta) => Shop?.SwipeHold(canvasPosition.X);

    public void OnEndDrag(Vector2 canvasPosition) => Shop?.SwipeRelease();
}
