using System.Security.Cryptography;

namespace Inkstep.Engine.Storage;

/// Random parts of file and folder names nobody could guess (temporary files beside a save, the window's
/// scratch folder under the shared temp folder). On Linux the bytes come straight from the kernel's random
/// source (/dev/urandom): the system's cryptographic generator would load the whole crypto library (3 MB) at
/// start for a few bytes. Elsewhere, or when that device cannot be read, they come from the system's generator.
public static class UnguessableNames
{
    /// The given number of random bytes as lower-case hex (two characters a byte).
    public static string Hex(int bytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bytes);
        var buffer = new byte[bytes];
        if (!OperatingSystem.IsLinux() || !FromKernel(buffer)) RandomNumberGenerator.Fill(buffer);
        return Convert.ToHexStringLower(buffer);
    }

    private static bool FromKernel(byte[] buffer)
    {
        try
        {
            using var device = new FileStream("/dev/urandom", FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
            device.ReadExactly(buffer);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return false;
        }
    }
}
