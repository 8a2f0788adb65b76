using System.Numerics;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;
using Inkstep.Engine.UI;

namespace Inkstep.Desktop.Showcase;

/// Keeps the showcase alive: bursts of particles at the pen's tip, a slowly turning ring, the text field
/// focused so its caret shows, and an immediate-mode label.
public sealed class ShowcaseDirector : Behaviour
{
    public const string GuiText = "OnGUI label";

    public ParticleBurst? Burst { get; set; }

    public Transform? Ring { get; set; }

    public InputField? Field { get; set; }

    public float BurstEvery { get; set; } = 1.5f;

    private float nextBurst;

    protected override void Start()
    {
        Field?.Focus();
        nextBurst = Time.Time + BurstEvery;
    }

    protected override void Update()
    {
        if (Ring is not null) Ring.Rotate(new Vector3(0f, 40f * Time.DeltaTime, 0f));
        if (Burst is not null && Time.Time >= nextBurst)
        {
            Burst.Play();
            nextBurst = Time.Time + BurstEvery;
        }
    }

    protected override void OnGUI(Gui gui)
    {
        gui.FontSize = 18;
        gui.ContentColor = new Color(0.25f, 0.22f, 0.3f, 0.9f);
        gui.Label(GuiText);
    }
}
