using System.Text;

namespace TarnCore;

/// <summary>A failure as the player's error lists show it: each exception's type and message, outermost first, without stacks.</summary>
internal static class FailureDescription
{
    public static string Of(Exception e)
    {
        var sb = new StringBuilder();
        for (var x = e; x != null; x = x.InnerException)
        {
            if (sb.Length > 0) sb.Append(" ---> ");
            sb.Append(x.GetType().FullName).Append(": ").Append(x.Message);
        }
        return sb.ToString();
    }
}
