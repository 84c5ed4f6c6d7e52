namespace Vorn.Engine.Kits;

/// <summary>The argument of an "ApplyDamage" message sent by launcher projectiles: whole damage points and who caused them.</summary>
public readonly record struct DamagePack(int Damage, SceneObject? Source);
