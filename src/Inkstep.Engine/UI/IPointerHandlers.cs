/*
 * UiEvents looks for these interfaces on the object hit and then up its parents, takes the first
 * match that is not a disabled behaviour, and logs exceptions.
 */
using System.Numerics;

namespace Inkstep.Engine.UI;

/// Pointer positions handed to handlers are in canvas units.
public interface IPointerDownHandler
{
    void OnPointerDown(Vector2 canvasPosition);
}

public interface IPointerUpHandler
{
    void OnPointerUp(Vector2 canvasPosition);
}

public interface IPointerClickHandler
{
    void OnPointerClick(Vector2 canvasPosition);
}

public interface IDragHandler
{
    void OnBeginDrag(Vector2 canvasPosition);
    void OnDrag(Vector2 canvasPosition, Vector2 canvasDelta);
    void OnEndDrag(Vector2 canvasPosition);
}
