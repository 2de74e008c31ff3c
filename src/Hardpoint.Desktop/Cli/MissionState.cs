/*
 * Tells how a mission stands; Running is the zero value, so a fresh MissionOutcome reports it.
 */
namespace Hardpoint.Desktop.Cli;

public enum MissionState
{
    Running,
    Accomplished,
    Failed,
}
