/*
 * Carries one dodge step's settings: three float times and a direction.
 */
namespace TarnGame;

[Serializable]
public class DodgeAIData
{
    public float standTime;
    public float dodgeTime;
    public float leftRightTime;
    public DodgeType dodgeType;
}
