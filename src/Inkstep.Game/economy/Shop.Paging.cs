using System.Collections;
using System.Numerics;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;
using Inkstep.Services.Haptics;

namespace Inkstep.Game.Economy;

/// Paging: the strip carries the four pages side by side, one page width W apart. A drag moves the strip
/// with the finger; on release a drag of more than a tenth of the width turns the page, one of more than a
/// fiftieth settles back, and a shorter one leaves the strip where it was dragged. The arrows turn pages too.
public sealed partial class Shop
{
    /// A release beyond this share of the width turns the page.
    public const float TurnShare = 0.1f;

    /// A release beyond this share (and within the one above) settles back on the page.
    public const float SettleShare = 0.02f;

    /// How far the strip may be dragged past the first or the last page, in canvas units.
    public const float Overdrag = 50f;

    /// The width of one page: the canvas width.
    public float PageWidth => CanvasRT?.Size.X ?? RectTransform.CanvasWidth;

    private float StripX
    {
        get => MainPages?.AnchoredPosition.X ?? 0f;
        set
        {
            if (MainPages is not null) MainPages.AnchoredPosition = new Vector2(value, 0f);
        }
    }

    /// The pointer went down on the pages; x in canvas units.
    public void SwipePress(float canvasX)
    {
        StartSwipeX = canvasX / PageWidth;
        StartX = StripX;
    }

    /// The pointer is held at x; the strip follows it, no further than a little past either end.
    public void SwipeHold(float canvasX)
    {
        var w = PageWidth;
        xMousePosition = canvasX / w;
        StripX = Math.Clamp(StartX + (xMousePosition - StartSwipeX) * w, -((PageCount - 1) * w + Overdrag), Overdrag);
    }

    /// The pointer was released after a drag.
    public void SwipeRelease()
    {
        var d = xMousePosition - StartSwipeX;
        if (MathF.Abs(d) > TurnShare) MovePages(d > 0f ? -1 : 1);
        else if (MathF.Abs(d) > SettleShare) MovePages(0);
        xMousePosition = 0f;
    }

    /// −1 previous page, +1 next page, 0 settle on the page shown (also what a move past either end does).
    public void MovePages(int MoveDir)
    {
        if (MoveDir == -1 && CurPage > 0)
        {
            CurPage--;
            StartRoutine(MoveMainPage(CurPage));
            if (CurPage == 0) LeftBut?.SetActive(false);
            RightBut?.SetActive(true);
        }
        else if (MoveDir == 1 && CurPage < PageCount - 1)
        {
            CurPage++;
            StartRoutine(MoveMainPage(CurPage));
            if (CurPage == PageCount - 1) RightBut?.SetActive(false);
            LeftBut?.SetActive(true);
        }
        else StartRoutine(MoveMainPage(CurPage));
    }

    /// Slides the strip to a page in a quarter of a second. Moves are not cancelled: the one started last
    /// ends last and leaves the strip on its page.
    public IEnumerator MoveMainPage(int MoveToPage)
    {
        var x0 = StripX;
        var x1 = -PageWidth * MoveToPage;
        var t = 0f;
        while (true)
        {
            if (t >= 1f)
            {
                StripX = x1;
                // NOTE: the page tick plays whatever the vibration switch says.
                Engine.Services.TryGet<IHaptics>()?.LightImpact();
                UpdatePagePoint();
                yield break;
            }
            t += 4f * Time.DeltaTime;
            StripX = Easing.QuadInOut(x0, x1, t);
            yield return null;
        }
    }

    /// The dot of the page shown takes the active colour, the others the inactive one.
    public void UpdatePagePoint()
    {
        foreach (var dot in PagePoints)
            if (dot is not null) dot.Color = NotActivePoint;
        if (CurPage >= 0 && CurPage < PagePoints.Length && PagePoints[CurPage] is { } active) active.Color = ActivePoint;
    }
}
