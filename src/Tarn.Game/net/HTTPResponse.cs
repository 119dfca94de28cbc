namespace TarnCore;

/// <summary>The result of one finished attempt: the body text, an error (null or empty on success) and the URL tried.</summary>
public sealed class HTTPResponse
{
    private string responseStr;
    private string error;

    public string GetResponseText() => responseStr;

    public string Response
    {
        set => responseStr = value;
    }

    public string Error
    {
        get => error;
        set => error = value;
    }

    public string Url { get; set; }
}
