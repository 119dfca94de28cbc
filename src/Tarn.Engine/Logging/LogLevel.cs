/*
 * Orders severities from lowest to highest, so levels compare numerically against a minimum.
 */
namespace Tarn.Engine;

public enum LogLevel
{
    Information,
    Warning,
    Error,
}
