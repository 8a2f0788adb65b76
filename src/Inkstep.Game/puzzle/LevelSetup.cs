using System.Numerics;
using System.Text.Json.Serialization;

namespace Inkstep.Game.Puzzle;

/// The description of one level: its grid size and its segments, in the order they were drawn. The pen
/// starts on the first segment's a; the target picture closes on the last segment's b.
public sealed class LevelSetup
{
    [JsonInclude] public Vector2 LevelSize;
    [JsonInclude] public float StarDisapearTime;
    [JsonInclude] public List<PointsConnections> pointsConnections = new();
}
