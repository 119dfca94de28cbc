namespace TarnCore;

/// <summary>A listener method resolved by name at registration, called with a fired argument array.</summary>
public interface IEventMethod
{
    void Invoke(object obj, object[] args);
}
