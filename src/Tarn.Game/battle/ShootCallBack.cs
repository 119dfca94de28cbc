using System.Numerics;

namespace TarnGame;

/// <summary>A shot at <paramref name="aimVec"/> (screen pixels, bottom-left origin) with the aim level reached.</summary>
public delegate void ShootCallBack(Vector2 aimVec, int aimLv);
