using Inkstep.Engine.Objects;

namespace Inkstep.Services.Hosting;

/// Drives the stand-ins from the frame loop: polls their clock early in every frame's update and, when its
/// object dies with the engine, closes what they opened (the event-log file).
[UpdateOrder(-1000)]
public sealed class ServiceTicker : Behaviour
{
    private readonly List<IDisposable> owned = new();

    public ServiceClock? Clock { get; set; }

    public void Own(IDisposable resource) => owned.Add(resource);

    protected override void Update() => Clock?.Poll();

    protected override void OnDestroy()
    {
        foreach (var r in owned)
        {
            try { r.Dispose(); }
            catch (Exception e) { Inkstep.Engine.Logging.Log.Exception(e); }
        }
        owned.Clear();
    }
}
