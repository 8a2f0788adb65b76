using System.Text;

namespace Inkstep.Services.Hosting;

/// Each stand-in draws from a random source of its own, seeded from the game's seed and the service's name:
/// a run with one seed repeats exactly, and no stand-in shifts the game's own random sequence.
public static class ServiceSeeds
{
    public static int For(int gameSeed, string service)
    {
        // FNV-1a over the name, mixed with the seed (string.GetHashCode changes from process to process).
        var h = 2166136261u;
        foreach (var b in Encoding.UTF8.GetBytes(service)) h = (h ^ b) * 16777619u;
        var x = (ulong)(uint)gameSeed << 32 | h;
        x ^= x >> 33;
        x *= 0xff51afd7ed558ccdUL;
        x ^= x >> 33;
        return (int)(x & 0x7fffffff);
    }
}
