using Tarn.Engine;

namespace TarnCore;

/// <summary>Base of the long-lived managers kept on the "GameManager" holder object.</summary>
public class BaseManager : Behaviour
{
}
