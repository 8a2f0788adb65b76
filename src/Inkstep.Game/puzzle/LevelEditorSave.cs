namespace Inkstep.Game.Puzzle;

/// What became of one press of S in the level editor: saved under a path, or refused with its reasons.
/// <paramref name="AssetPath"/> is the file the level got, or would have got (such as
/// "levels/Easy/Level_61.json"); <paramref name="FullPath"/> is that file on disk once saved.
public sealed record LevelEditorSave(bool Saved, string AssetPath, string? FullPath, IReadOnlyList<string> Faults);
