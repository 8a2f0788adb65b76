namespace Inkstep.Game.Puzzle;

/// A level asset: one named level description, loaded read-only and shared.
public sealed class LevelData
{
    private LevelSetup setup;

    public LevelData(string name, LevelSetup setup)
    {
        Name = name;
        this.setup = setup;
    }

    /// The asset path without extension, such as "Easy/Level_3".
    public string Name { get; }

    public LevelSetup Setup
    {
        get => setup;
        set => setup = value;
    }
}
