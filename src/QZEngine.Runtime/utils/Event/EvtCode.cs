/*
 * Defines an int-backed event code whose value 0 is also the enum's default.
 */
namespace QZEngine.Runtime.Utils.Event;

public enum EvtCode
{
    OnAssetsExpireCheck = 0,
}
