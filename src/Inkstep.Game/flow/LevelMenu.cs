using System.Globalization;
using System.Collections;
using System.Numerics;
using Inkstep.Engine.Input;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;
using Inkstep.Game.Core;

namespace Inkstep.Game.Flow;

/// The level map: a row of level boxes, the box of the current level gold with its number on top. The view's
/// rig (the object this sits on) glides along the row to that box, and a tap on the number starts the level.
/// Levels 1..40 use the near boxes; every later block of 40 levels reuses the far boxes.
public sealed class LevelMenu : Behaviour
{
    public const int BoxesPerSet = 40;

    /// How far above the centre of its box the number label sits.
    public const float LabelLift = 0.2342915f;

    /// The rig's height, and how far it stays behind the box it looks at.
    public const float RigHeight = 10.2f;
    public const float RigBack = 5f;

    /// World units the rig glides in one second.
    public const float GlideSpeed = 30f;

    public GameObject?[] LevelBoxes = new GameObject?[BoxesPerSet];
    public GameObject?[] LevelBoxesFar = new GameObject?[BoxesPerSet];
    public Transform? LevelText;
    public Material? GoldMat;
    public Camera? Cam;
    public float StartZ;

    protected override void Awake() => Core.StoredProgress.Repair(Engine.Store);

    protected override void Start()
    {
        Cam = Camera.Main;
        var store = Engine.Store;
        float zpos;
        if (store.Get(SavedKeys.CurLevel) <= BoxesPerSet)
        {
            zpos = MarkCurrent(LevelBoxes, Math.Max(0, store.Get(SavedKeys.CurLevel) - 1));
            Hide(LevelBoxesFar);
        }
        else
        {
            var level = store.Get(SavedKeys.CurLevel);
            zpos = MarkCurrent(LevelBoxesFar, (level - 1) % BoxesPerSet);
            StartZ = (level - 1) / 10 % 4 * 30f;
            Hide(LevelBoxes);
        }
        StartRoutine(MoveToBox(zpos));
    }

    /// Hides the first child of the boxes from j on (levels not yet finished), turns box j gold and puts the
    /// number on it. Returns the box's z.
    private float MarkCurrent(GameObject?[] boxes, int j)
    {
        for (var i = j; i < boxes.Length; i++)
            if (boxes[i] is { } box && box.Transform.ChildCount > 0) box.Transform.GetChild(0).GameObject.SetActive(false);
        var current = boxes[j]!;
        if (current.GetComponent<MeshRenderer>() is { } renderer && GoldMat is not null) renderer.Material = GoldMat;
        if (LevelText is not null)
        {
            LevelText.Position = current.Transform.Position + new Vector3(0f, LabelLift, 0f);
            if (LevelText.GetComponent<TextMesh>() is { } text) text.Text = Engine.Store.Get(SavedKeys.CurLevel).ToString(CultureInfo.InvariantCulture);
        }
        return current.Transform.Position.Z;
    }

    // NOTE: both sets stand on the same road, so the one not in use is put away.
    private static void Hide(GameObject?[] boxes)
    {
        foreach (var box in boxes) box?.SetActive(false);
    }

    /// The glide from StartZ to the box at zpos (each 5 behind), in zpos / 30 seconds.
    public IEnumerator MoveToBox(float Zpos)
    {
        var d = Zpos / GlideSpeed;
        var t = 0f;
        while (t < d)
        {
            t += Time.DeltaTime;
            Transform.Position = new Vector3(0f, RigHeight, Easing.QuadInOut(StartZ - RigBack, Zpos - RigBack, t / d));
            yield return null;
        }
    }

    protected override void Update()
    {
        if (!PointerWentDown(out var screen)) return;
        // NOTE: a press on the map's buttons or on an open overlay is theirs, not the map's.
        if (Engine.Ui.Raycast(Engine.Screen.ScreenToCanvas(screen)) is not null) return;
        if (Cam is null || LevelText is null) return;
        if (Engine.Physics.Raycast(Cam.ScreenPointToRay(screen), out var hit) && hit.Collider.GameObject == LevelText.GameObject)
            Engine.Scenes.LoadScene(SceneNames.GamePlay);
    }

    private bool PointerWentDown(out Vector2 screen)
    {
        var input = Engine.Input;
        if (input.GetPointerButtonDown(0))
        {
            screen = input.PointerPosition;
            return true;
        }
        for (var i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            if (touch.Phase != TouchPhase.Began) continue;
            screen = touch.Position;
            return true;
        }
        screen = default;
        return false;
    }
}
