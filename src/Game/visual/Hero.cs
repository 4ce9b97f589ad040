using System.Numerics;
using Orvane.Engine;

/// <summary>
/// A test walker: while the key D is held it moves in x and y straight towards the scene object
/// named "coin" at 5 units per second of game time, keeping z at 0.
/// </summary>
public class Hero : Behaviour
{
    private const string CoinName = "coin";
    private const float Speed = 5f;

    public SceneObject? coinObject;

    protected override void OnFirstFrame()
    {
        coinObject = SceneObject.Find(CoinName);
        if (coinObject is null)
        {
            EngineLog.Warning($"{this}: no active scene object named \"{CoinName}\" to walk to.");
        }
    }

    protected override void OnFrame()
    {
        if (!Input.GetKey(Key.D) || coinObject is null || coinObject.IsDestroyed)
        {
            return;
        }

        var here = Transform.Position;
        var target = coinObject.Transform.Position;
        var from = new Vector2(here.X, here.Y);
        var to = new Vector2(target.X, target.Y);
        var step = Speed * Time.DeltaTime;
        var offset = to - from;
        var distance = offset.Length();
        var next = distance <= step ? to : from + (offset / distance * step);
        Transform.Position = new Vector3(next, 0f);
    }
}
