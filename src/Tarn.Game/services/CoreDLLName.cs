namespace TarnCore;

/// <summary>The native services library every bridge binds to.</summary>
public static class CoreDLLName
{
    public const string QELCoreDLL = "qelcore";
}
