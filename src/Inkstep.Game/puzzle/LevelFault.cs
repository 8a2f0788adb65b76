namespace Inkstep.Game.Puzzle;

/// One problem found in a level file (or a level folder): the asset path and what is wrong.
public sealed record LevelFault(string File, string Message)
{
    public override string ToString() => $"{File}: {Message}";
}
