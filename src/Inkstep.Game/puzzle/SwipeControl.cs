/*
 * Each frame reads the pointer or the first touch, then the key presses, and passes every
 * direction it recognises to m_cCallback through Notify. Pointer input runs through PointerStep,
 * which keeps the drag in m_bSwipePressed and the start, end and direction vectors, and reports on
 * release or, in instant mode, while the drag goes on. SD_TOUCH stands for input too short or too
 * still to be a swipe. ArrowZ_Degrees reads the same direction vector, so a change to when it is
 * reset also changes what the pen shows. SetMethodToCall installs the receiver and finds the line
 * renderer the trail needs.
 */
using System.Numerics;
using Inkstep.Engine.Input;
using InputKey = Inkstep.Engine.Input.Key;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;
using Inkstep.Game.Core;

namespace Inkstep.Game.Puzzle;

/// Turns pointer drags (and, on the desktop, direction keys) into swipe directions for one registered
/// callback, and tells the pen where the drag in progress points.
/// NOTE: it updates before the pen controller, so on the release frame the pen still sees last frame's angle.
[UpdateOrder(-20)]
public sealed class SwipeControl : Behaviour
{
    public delegate void Callback(SWIPE_DIRECTION direction);

    public Callback? m_cCallback;
    public Callback? m_cCurrentCallback;
    public bool m_bMobileTouchBased;
    public bool m_bActiveVisualFeedback = true;
    public bool m_bLeftClick = true;
    public bool m_bInstantSwipe;
    public SWIPE_TYPE m_stSwipeType = SWIPE_TYPE.ST_8_DIRECTION;
    /// <summary>
    /// Scales thresholds on the squared drag length, so four times the value doubles the drag
    /// needed: 1 asks for about 31.6 units on release (√1000) and 41.2 in instant mode (√1700).
    /// Keep it above zero, because at 0 even a motionless press passes and classifies as SD_UP.
    /// </summary>
    public float SwipeDistance;
    public bool m_bSwipePressed;
    public Vector3 m_vStarSwipePos;
    public Vector3 m_vEndSwipePos;
    public Vector3 m_vSwipeDirection;
    public LineRenderer? m_lLineRenderer;
    public int m_iNumberOfPoints;
    public int m_iInputMouse;
    public float m_fHeightSensibility = 0.35f;
    public float m_fWidthSensibility = 0.35f;

    /// Direction keys work as swipes (an addition of the desktop game).
    public bool KeyboardSwipes = true;

    /// True while a callback runs for a swipe made with a key.
    public bool IsKeyboardSwipe { get; private set; }

    /// <summary>
    /// Searched from the top, first match wins. The digits ring the keypad's 5 and the letters ring
    /// S on a QWERTY keyboard, so each key lies on the side it swipes to.
    /// </summary>
    private static readonly (InputKey Key, SWIPE_DIRECTION Direction)[] KeyMap =
    [
        (InputKey.Up, SWIPE_DIRECTION.SD_UP), (InputKey.Down, SWIPE_DIRECTION.SD_DOWN),
        (InputKey.Left, SWIPE_DIRECTION.SD_LEFT), (InputKey.Right, SWIPE_DIRECTION.SD_RIGHT),
        (InputKey.Keypad8, SWIPE_DIRECTION.SD_UP), (InputKey.Keypad2, SWIPE_DIRECTION.SD_DOWN),
        (InputKey.Keypad4, SWIPE_DIRECTION.SD_LEFT), (InputKey.Keypad6, SWIPE_DIRECTION.SD_RIGHT),
        (InputKey.Keypad9, SWIPE_DIRECTION.SD_UP_RIGHT), (InputKey.Keypad3, SWIPE_DIRECTION.SD_DOWN_RIGHT),
        (InputKey.Keypad1, SWIPE_DIRECTION.SD_DOWN_LEFT), (InputKey.Keypad7, SWIPE_DIRECTION.SD_UP_LEFT),
        (InputKey.W, SWIPE_DIRECTION.SD_UP), (InputKey.X, SWIPE_DIRECTION.SD_DOWN),
        (InputKey.A, SWIPE_DIRECTION.SD_LEFT), (InputKey.D, SWIPE_DIRECTION.SD_RIGHT),
        (InputKey.E, SWIPE_DIRECTION.SD_UP_RIGHT), (InputKey.C, SWIPE_DIRECTION.SD_DOWN_RIGHT),
        (InputKey.Z, SWIPE_DIRECTION.SD_DOWN_LEFT), (InputKey.Q, SWIPE_DIRECTION.SD_UP_LEFT),
    ];

    /// Registers the one callback, replacing the one registered before.
    public void SetMethodToCall(Callback iCallback)
    {
        // Only the callback registered here before is taken off; handlers added to m_cCallback
        // directly stay subscribed.
        if (m_cCurrentCallback is not null) m_cCallback -= m_cCurrentCallback;
        m_cCallback += iCallback;
        m_cCurrentCallback = iCallback;
        m_lLineRenderer = GetComponent<LineRenderer>();
    }

    protected override void Update()
    {
        // Read again every frame, so a changed control setting takes effect at once, even in the
        // middle of a drag.
        m_bInstantSwipe = Engine.Store.Get(SavedKeys.ControlType) == 1;
        if (m_bActiveVisualFeedback) UpdateTrail();
        if (m_bMobileTouchBased) TouchRecogniser();
        else PointerRecogniser();
        if (KeyboardSwipes) KeyboardRecogniser();
    }

    private Vector3 PointerPosition
    {
        get
        {
            var p = Engine.Input.PointerPosition;
            return new Vector3(p.X, p.Y, 0f);
        }
    }

    /// Every press and release of the frame in turn, each where it happened (a quick swipe can start and end inside
    /// one frame); a frame without any goes on with the press that is held.
    private void PointerRecogniser()
    {
        var input = Engine.Input;
        var b = m_bLeftClick ? 0 : 1;
        m_iInputMouse = b;
        var events = input.Events;
        var replayed = false;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (!e.IsPointer || e.Button != b) continue;
            replayed = true;
            PointerStep(new Vector3(e.Position.X, e.Position.Y, 0f), e.IsDown, !e.IsDown);
        }
        // Without an event for this button the drag still has to follow the pointer, so one step
        // runs with neither press nor release; it does nothing when no press is held.
        if (!replayed) PointerStep(PointerPosition, false, false);
    }

    private void PointerStep(Vector3 position, bool pressedNow, bool releasedNow)
    {
        // A release or a move without a press before it is dropped here. A press falls through to
        // the code below, so in instant mode it reports SD_TOUCH straight away while SwipeDistance
        // is positive.
        if (!m_bSwipePressed)
        {
            if (!pressedNow) return;
            m_vStarSwipePos = position;
            m_bSwipePressed = true;
        }
        if (m_bInstantSwipe)
        {
            m_vEndSwipePos = position;
            m_vSwipeDirection = m_vEndSwipePos - m_vStarSwipePos;
            if (releasedNow) m_bSwipePressed = false;
            if (m_vSwipeDirection.LengthSquared() < SwipeDistance * 1700f)
            {
                Notify(SWIPE_DIRECTION.SD_TOUCH);
                return;
            }
            Notify(Classify());
            // The next swipe is measured from here, so one long drag can fire several times and
            // can turn corners. The zeroed direction also takes the pen's arrow away until the
            // drag grows again.
            m_vStarSwipePos = position;
            m_vEndSwipePos = position;
            m_vSwipeDirection = m_vEndSwipePos - m_vStarSwipePos;
            return;
        }
        if (releasedNow)
        {
            m_vEndSwipePos = position;
            m_vSwipeDirection = m_vEndSwipePos - m_vStarSwipePos;
            // Cleared before Notify, so the callback already sees the drag as ended.
            m_bSwipePressed = false;
            if (m_vSwipeDirection.LengthSquared() >= SwipeDistance * 1000f)
            {
                Notify(Classify());
                m_vEndSwipePos = position;
                m_vSwipeDirection = m_vEndSwipePos - m_vStarSwipePos;
            }
            else
            {
                Notify(SWIPE_DIRECTION.SD_TOUCH);
            }
            return;
        }
        m_vEndSwipePos = position;
        m_vSwipeDirection = m_vEndSwipePos - m_vStarSwipePos;
    }

    private void TouchRecogniser()
    {
        var input = Engine.Input;
        if (input.TouchCount == 0) return;
        var touch = input.GetTouch(0);
        if (touch.Phase == TouchPhase.Moved)
        {
            // Classifies the movement of this frame alone, not the way from the start of the
            // touch, and without the SwipeDistance threshold, so each moving frame reports a
            // direction.
            m_vSwipeDirection = new Vector3(touch.DeltaPosition.X, touch.DeltaPosition.Y, 0f);
            Notify(Classify());
        }
        else if (touch.Phase == TouchPhase.Stationary)
        {
            Notify(SWIPE_DIRECTION.SD_TOUCH);
        }
    }

    private void KeyboardRecogniser()
    {
        // Key presses in the order they came, each one a swipe (two taps inside one frame are two swipes).
        var events = Engine.Input.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Kind != InputEventKind.KeyDown || !TryDirection(e.Key, out var direction)) continue;
            // The flag covers just this call; the finally block clears it even when the callback
            // throws, so a later pointer swipe is not taken for a key.
            IsKeyboardSwipe = true;
            try { Notify(direction); }
            finally { IsKeyboardSwipe = false; }
        }
    }

    private static bool TryDirection(InputKey key, out SWIPE_DIRECTION direction)
    {
        foreach (var (k, d) in KeyMap)
        {
            if (k != key) continue;
            direction = d;
            return true;
        }
        direction = SWIPE_DIRECTION.SD_TOUCH;
        return false;
    }

    private void Notify(SWIPE_DIRECTION direction) => m_cCallback?.Invoke(direction);

    private Vector3 Normalised
    {
        get
        {
            // A near-zero vector gives zero instead of a division by almost nothing; both
            // classifiers then answer SD_UP, since their last test is Y >= 0.
            var len = m_vSwipeDirection.Length();
            return len <= 1e-5f ? Vector3.Zero : m_vSwipeDirection / len;
        }
    }

    private SWIPE_DIRECTION Classify() =>
        m_stSwipeType == SWIPE_TYPE.ST_8_DIRECTION ? Classify8(Normalised, m_fWidthSensibility, m_fHeightSensibility) : Classify4(Normalised, m_fWidthSensibility, m_fHeightSensibility);

    /// <summary>
    /// Expects a unit vector with Y pointing up; w and h are limits on its components. At 0.35 a
    /// straight direction reaches about 20.5° to either side of its axis and the diagonals take the
    /// 49° between. A drag of (100, 30) becomes (0.96, 0.29) and is SD_RIGHT, while (100, 50)
    /// becomes (0.89, 0.45) and is SD_UP_RIGHT. A component exactly on its limit counts as
    /// straight.
    /// </summary>
    public static SWIPE_DIRECTION Classify8(Vector3 n, float w, float h)
    {
        if (n.X > 0f && n.X > w)
            return n.Y > h ? SWIPE_DIRECTION.SD_UP_RIGHT : n.Y < -h ? SWIPE_DIRECTION.SD_DOWN_RIGHT : SWIPE_DIRECTION.SD_RIGHT;
        if (n.X < 0f && n.X < -w)
            return n.Y > h ? SWIPE_DIRECTION.SD_UP_LEFT : n.Y < -h ? SWIPE_DIRECTION.SD_DOWN_LEFT : SWIPE_DIRECTION.SD_LEFT;
        return n.Y >= 0f ? SWIPE_DIRECTION.SD_UP : SWIPE_DIRECTION.SD_DOWN;
    }

    /// <summary>
    /// Vertical wins from 30° above or below the horizontal, where |Y| reaches 0.5, so (0.8, 0.6)
    /// is SD_UP although X is larger. The h limit matters only from 0.5 upwards; at the default
    /// 0.35 the fixed 0.5 decides.
    /// </summary>
    public static SWIPE_DIRECTION Classify4(Vector3 n, float w, float h)
    {
        if (n.X > w && n.X > 0f)
        {
            if (n.Y >= 0.5f && n.Y > h) return SWIPE_DIRECTION.SD_UP;
            if (n.Y <= -0.5f && n.Y < -h) return SWIPE_DIRECTION.SD_DOWN;
            return SWIPE_DIRECTION.SD_RIGHT;
        }
        if (n.X < -w && n.X < 0f)
        {
            if (n.Y >= 0.5f && n.Y > h) return SWIPE_DIRECTION.SD_UP;
            if (n.Y <= -0.5f && n.Y < -h) return SWIPE_DIRECTION.SD_DOWN;
            return SWIPE_DIRECTION.SD_LEFT;
        }
        return n.Y >= 0f ? SWIPE_DIRECTION.SD_UP : SWIPE_DIRECTION.SD_DOWN;
    }

    /// Where the drag in progress points, as a facing angle (counter-clockwise from up), or −1 when there is
    /// no drag long enough, the primary button is not held, or the pen is moving.
    public float ArrowZ_Degrees()
    {
        // On release mode the limit equals the one PointerStep uses, so an arrow means that
        // letting go there makes a swipe. In instant mode 700 lies below the firing limit of 1700,
        // so the arrow shows before the swipe fires.
        var factor = m_bInstantSwipe ? 700f : 1000f;
        if (m_vSwipeDirection.LengthSquared() < SwipeDistance * factor) return -1f;
        if (!Engine.Input.GetPointerButton(0)) return -1f;
        if (!Player.CanDraw) return -1f;
        return Steps.FacingAngle(Classify8(Normalised, m_fWidthSensibility, m_fHeightSensibility));
    }

    private void UpdateTrail()
    {
        if (m_lLineRenderer is null) return;
        if (Engine.Input.GetPointerButton(0))
        {
            // Counts frames with the button held, one trail point for each. It grows even when
            // there is no camera, and the first loop below then fills the missing points with the
            // current position.
            m_iNumberOfPoints++;
            var cam = Camera.Main;
            if (cam is null) return;
            var p = Engine.Input.PointerPosition;
            var world = cam.ScreenToWorldPoint(new Vector3(p.X, p.Y, 1f));
            var positions = m_lLineRenderer.Positions;
            while (positions.Count < m_iNumberOfPoints) positions.Add(world);
            while (positions.Count > m_iNumberOfPoints) positions.RemoveAt(positions.Count - 1);
            // The two loops have made the list exactly m_iNumberOfPoints long, so this index
            // exists.
            positions[m_iNumberOfPoints - 1] = world;
        }
        else
        {
            m_iNumberOfPoints = 0;
            m_lLineRenderer.Positions.Clear();
        }
    }
}
