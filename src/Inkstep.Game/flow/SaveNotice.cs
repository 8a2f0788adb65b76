using Inkstep.Engine.Objects;
using Inkstep.Engine.UI;

namespace Inkstep.Game.Flow;

/// The strip at the top of the map and the puzzle that tells the player their progress is not being saved,
/// and why ("the disk is full"), for as long as that lasts; it shows nothing while every change is stored.
public sealed class SaveNotice : Behaviour
{
    public GameObject? Strip;
    public Text? Label;

    private string? shown;

    protected override void Start() => Show(Engine.Store.SaveProblem);

    protected override void Update()
    {
        // The reasons are fixed texts, so an unchanged one is the same object: nothing is built per frame.
        var problem = Engine.Store.SaveProblem;
        if (!ReferenceEquals(problem, shown)) Show(problem);
    }

    private void Show(string? problem)
    {
        shown = problem;
        Strip?.SetActive(problem is not null);
        if (problem is not null && Label is not null) CaptionText.Show(Label, Core.CaptionNames.NotSaved, problem, argumentIsReason: true);
    }
}
