using System.Numerics;
using Inkstep.Engine.Animation;
using Inkstep.Engine.Assets;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Physics;
using Inkstep.Engine.Rendering;
using Inkstep.Game.Puzzle;

namespace Inkstep.Game.Art;

/// Sprites and object templates built from the art under assets/art/: the 36 pens with their pieces, the
/// pickups, the drawing effect and the target picture's pieces. Built once per asset store and shared.
public sealed class GameArt
{
    public const float PieceSize = Player.StrokeThickness;

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<AssetStore, GameArt> Cache = new();

    private readonly AssetStore assets;

    private GameArt(AssetStore assets)
    {
        this.assets = assets;
        Catalog = PenCatalog.Load(assets);
        foreach (var name in EffectNames) Effects[name] = BuildEffect(name);
        PenTemplates = new GameObject[PenCatalog.Count];
        for (var i = 0; i < PenCatalog.Count; i++) PenTemplates[i] = BuildPen(Catalog[i]);
        PenPictures = Catalog.Pens.Select(p => Sprite(p.Picture)).ToArray();
        KeyTemplate = BuildPickup("Key", "pickups/key.svg", typeof(Key), 0.9f);
        GemTemplate = BuildPickup("Gem", "pickups/gem.svg", typeof(Gem), 0.8f);
        DrawingEffect = Effects["splash"];
        TargetStroke = BuildFlatPiece("TargetStroke", "puzzle/target_stroke.svg", new Vector2(0f, 0.5f), new Vector2(1f, PieceSize));
        TargetDot = BuildFlatPiece("TargetDot", "puzzle/target_dot.svg", new Vector2(0.5f, 0.5f), new Vector2(PieceSize, PieceSize));
    }

    public static GameArt For(AssetStore assets) => Cache.GetValue(assets, a => new GameArt(a));

    public PenCatalog Catalog { get; }
    public GameObject[] PenTemplates { get; }
    public Sprite[] PenPictures { get; }
    public GameObject KeyTemplate { get; }
    public GameObject GemTemplate { get; }
    public GameObject DrawingEffect { get; }

    /// The drawing effects by the names pens.json gives them (assets/art/puzzle/effect_NAME.svg).
    public Dictionary<string, GameObject> Effects { get; } = new(StringComparer.Ordinal);

    public static readonly string[] EffectNames = ["splash", "hearts", "sparkle", "stars"];

    // Art with a top, which a turn must not stand on its head.
    private static readonly string[] UprightStrokes = ["strokes/hearts.svg", "strokes/arrows.svg"];
    public GameObject TargetStroke { get; }
    public GameObject TargetDot { get; }

    public Sprite Sprite(string path, Vector2? pivot = null) => assets.LoadSprite("art/" + path, pivot);

    /// Video pen pictures in the order the new-pen bar makes them available (pens 9 to 26).
    public Sprite[] VideoPenPictures => PenPictures[9..27];

    private GameObject BuildPen(PenEntry entry)
    {
        var root = new GameObject($"Pen_{entry.Index:00}");
        // The model stands along +y in its own frame; under the pen's model root (whose −z is up and −y the
        // way it faces) this turn stands it up, leaning back like a pen in a hand.
        root.Transform.LocalRotation = Rotation.Euler(-65f, 0f, 0f);
        var model = new GameObject("Model");
        model.Transform.SetParent(root.Transform, false);
        foreach (var part in entry.Model) AddPart(model, part);

        var pen = root.AddComponent<Pen>();
        pen.PlaceDrawingEffect = entry.DrawingEffect && entry.Effect != "none";
        pen.EffectTemplate = Effects.GetValueOrDefault(entry.Effect);
        pen.UprightStroke = Array.IndexOf(UprightStrokes, entry.Stroke) >= 0;
        switch (entry.Style)
        {
            case "chain":
                pen.IsChain = true;
                pen.PatternTemplate = BuildChainStroke(entry);
                pen.SpotTemplate = BuildFlatPiece("ChainDot", entry.Dot ?? "chain/ring_gold.svg", new Vector2(0.5f, 0.5f), new Vector2(PieceSize, PieceSize) * 0.8f);
                break;
            case "gel":
                pen.IsGel = true;
                pen.GelPatternSize = entry.GelPatternSize > 0f ? entry.GelPatternSize : 0.5f;
                pen.GelSpotSize = entry.GelSpotSize > 0f ? entry.GelSpotSize : 0.45f;
                var colors = (entry.GelColors ?? []).Select(Color.FromHex).ToArray();
                pen.PatternTemplate = BuildGelStroke(entry, colors, pen.GelPatternSize);
                pen.SpotTemplate = BuildGelSpot(entry, colors, pen.GelSpotSize);
                break;
            default:
                pen.PatternTemplate = BuildFlatPiece("Stroke", entry.Stroke ?? "strokes/marker.svg", new Vector2(0f, 0.5f), new Vector2(1f, PieceSize));
                pen.SpotTemplate = BuildFlatPiece("Dot", entry.Dot ?? "dots/round.svg", new Vector2(0.5f, 0.5f), new Vector2(PieceSize, PieceSize));
                break;
        }
        return root;
    }

    private static void AddPart(GameObject model, ModelPart part)
    {
        var go = new GameObject(part.Shape);
        go.Transform.SetParent(model.Transform, false);
        go.Transform.LocalPosition = V3(part.Position);
        go.Transform.LocalRotation = Rotation.Euler(V3(part.Rotation));
        if (part.Scale is { Length: 3 } scale) go.Transform.LocalScale = V3(scale);
        var s = part.Size.Length >= 3 ? part.Size : [.. part.Size, 0f, 0f, 0f];
        var mesh = part.Shape switch
        {
            "cube" => Mesh.Cube(s[0], s[1], s[2]),
            "sphere" => Mesh.Sphere(s[0]),
            "cone" => Mesh.Cone(s[0], s[1]),
            "torus" => Mesh.Torus(s[0], s[1]),
            "capsule" => Mesh.Capsule(s[0], s[1]),
            _ => Mesh.Cylinder(s[0], s[1]),
        };
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material.Color = Color.FromHex(part.Color);
        renderer.Material.Metallic = part.Metallic;
    }

    private static Vector3 V3(float[] v) => new(v.Length > 0 ? v[0] : 0f, v.Length > 1 ? v[1] : 0f, v.Length > 2 ? v[2] : 0f);

    /// A sprite lying in its object's x–y plane (the placement turns it flat onto the board).
    private GameObject BuildFlatPiece(string name, string sprite, Vector2 pivot, Vector2 size)
    {
        var go = new GameObject(name);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = Sprite(sprite, pivot);
        sr.Size = size;
        return go;
    }

    private GameObject BuildGelStroke(PenEntry entry, Color[] colors, float patternSize)
    {
        var go = new GameObject("GelStroke");
        var gel = go.AddComponent<Gel>();
        gel.Colors = colors;
        var body = new GameObject("Body");
        body.Transform.SetParent(go.Transform, false);
        var mr = body.AddComponent<MeshRenderer>();
        // The object is scaled (length, 2, 2) and the body (size, size, 1): these dimensions make the stroke
        // exactly its length long and a stroke's thickness wide.
        // A glossy band of ink: a lit quad in the gel colour.
        mr.Mesh = Mesh.Quad(1f / patternSize, PieceSize * 0.8f / (2f * patternSize));
        mr.Material.Metallic = true;
        return go;
    }

    private GameObject BuildGelSpot(PenEntry entry, Color[] colors, float spotSize)
    {
        var go = new GameObject("GelDot");
        var gel = go.AddComponent<Gel>();
        gel.Colors = colors;
        gel.isSpot = true;
        var mr = go.AddComponent<MeshRenderer>();
        // A round drop of gel at each joint.
        mr.Mesh = Mesh.Sphere(PieceSize * 0.45f / (1.5f * spotSize));
        mr.Material.Metallic = true;
        return go;
    }

    private GameObject BuildChainStroke(PenEntry entry)
    {
        var go = new GameObject("ChainStroke");
        var chain = go.AddComponent<Chain>();
        // One object per link (a chain has many): the ring lies around the link's y axis, so with the chain's
        // own turn of every second link about x the links alternate upright and flat, stretched along the chain.
        var link = new GameObject("Link");
        link.Transform.LocalScale = new Vector3(1.7f, 1f, 1f);
        var mr = link.AddComponent<MeshRenderer>();
        mr.Mesh = Mesh.Torus(0.06f, 0.02f);
        mr.Material.Color = Palette.Metal(entry.ChainLink);
        mr.Material.Metallic = true;
        chain.ChainTemplate = link;
        return go;
    }

    private GameObject BuildPickup(string name, string sprite, Type component, float size)
    {
        var go = new GameObject(name);
        var collider = go.AddComponent<SphereCollider>();
        collider.IsTrigger = true;
        collider.Radius = 0.35f;
        if (component == typeof(Key)) go.AddComponent<Key>();
        else go.AddComponent<Gem>();
        var shadow = new GameObject("Shadow");
        shadow.Transform.SetParent(go.Transform, false);
        shadow.Transform.LocalPosition = new Vector3(0f, 0.01f, 0f);
        shadow.Transform.LocalRotation = Rotation.Euler(90f, 0f, 0f);
        var shadowSprite = shadow.AddComponent<SpriteRenderer>();
        shadowSprite.Sprite = Sprite("puzzle/pen_glow.svg");
        shadowSprite.Size = new Vector2(size, size) * 0.9f;
        shadowSprite.Color = new Color(0.16f, 0.18f, 0.31f, 0.25f);
        var icon = new GameObject("Icon");
        icon.Transform.SetParent(go.Transform, false);
        icon.Transform.LocalPosition = new Vector3(0f, 0.45f, 0f);
        icon.Transform.LocalRotation = Rotation.Euler(50f, 0f, 0f);
        var sr = icon.AddComponent<SpriteRenderer>();
        sr.Sprite = Sprite(sprite);
        sr.Size = new Vector2(size, size);
        sr.SortingOrder = 5;
        var anim = icon.AddComponent<Animator>();
        var bob = new AnimationClip("Bob", 1.6f) { Loop = true }
            .Track("", AnimatedProperty.LocalPosition,
                new Keyframe(0f, new Vector3(0f, 0.45f, 0f)), new Keyframe(0.8f, new Vector3(0f, 0.6f, 0f)), new Keyframe(1.6f, new Vector3(0f, 0.45f, 0f)));
        anim.AddState(bob);
        anim.DefaultState = "Bob";
        return go;
    }

    private GameObject BuildEffect(string name)
    {
        var go = new GameObject("DrawingEffect");
        go.AddComponent<Puzzle.DrawingEffect>().Upright = name == "hearts";
        var splash = new GameObject("Splash");
        splash.Transform.SetParent(go.Transform, false);
        var sr = splash.AddComponent<SpriteRenderer>();
        sr.Sprite = Sprite($"puzzle/effect_{name}.svg");
        sr.Size = new Vector2(0.9f, 0.9f);
        sr.SortingOrder = 2;
        var anim = go.AddComponent<Animator>();
        var pop = new AnimationClip("Pop", 0.4f)
            .Track("Splash", AnimatedProperty.LocalScale,
                new Keyframe(0f, new Vector3(0.3f)), new Keyframe(0.15f, new Vector3(1.1f)), new Keyframe(0.4f, new Vector3(1.3f)))
            .Track("Splash", AnimatedProperty.Alpha,
                new Keyframe(0f, new Vector3(0.9f)), new Keyframe(0.2f, new Vector3(0.8f)), new Keyframe(0.4f, new Vector3(0f)))
            .Event(0.4f, nameof(Puzzle.DrawingEffect.DestroyGO));
        anim.AddState(pop);
        anim.DefaultState = "Pop";
        return go;
    }
}
