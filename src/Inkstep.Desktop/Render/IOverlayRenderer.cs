namespace Inkstep.Desktop.Render;

/// Something drawn over the whole game after the UI and the immediate-mode labels: the ad banner strip and
/// full-screen ads of the ad service stand-in. Overlays draw with Raylib directly, inside the frame's
/// BeginDrawing/EndDrawing, in window pixels; <see cref="OverlayFrame"/> says where the game is.
public interface IOverlayRenderer
{
    void Draw(OverlayFrame frame);
}

/// Where and how big the game is in this frame.
/// Screen: the game's screen rectangle inside the window, in window pixels (top-left origin).
/// CanvasScale: window pixels per canvas unit (the 1080 × 1920 canvas).
public readonly record struct OverlayFrame(Window.ViewRect Screen, float CanvasScale, System.Numerics.Matrix3x2 CanvasToWindow);
