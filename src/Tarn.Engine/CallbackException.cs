namespace Tarn.Engine;

/// <summary>An exception from a component or task callback, rethrown by worlds told to rethrow.</summary>
public sealed class CallbackException : Exception
{
    public CallbackException(string where, Exception inner) : base($"{inner.GetType().Name} in {where}: {inner.Message}", inner)
    {
        Where = where;
    }

    public string Where { get; }
}
