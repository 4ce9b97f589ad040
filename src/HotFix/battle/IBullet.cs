namespace HotFix_Orvane;

/// <summary>Marks a bullet record of the battle.</summary>
public interface IBullet
{
}
