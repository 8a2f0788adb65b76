/*
 * Stages of a progression event, recorded as text by member name.
 */
namespace Inkstep.Services.GameAnalytics;

public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}
