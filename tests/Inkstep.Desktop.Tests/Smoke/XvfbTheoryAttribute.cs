namespace Inkstep.Desktop.Tests.Smoke;

/// A table of cases that need a real (virtual) display; skipped, saying why, without xvfb-run.
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (XvfbRun.Path is null) Skip = "xvfb-run is not on PATH (Debian package xvfb); the window smoke test needs it.";
    }
}
