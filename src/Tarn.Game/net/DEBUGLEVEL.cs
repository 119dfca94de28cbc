/*
 * Numbers the levels upward from DEBUG at 0 to NOLOG at 4.
 */
namespace TarnCore;

public enum DEBUGLEVEL
{
    DEBUG = 0,
    INFO = 1,
    WARNING = 2,
    ERROR = 3,
    NOLOG = 4,
}
