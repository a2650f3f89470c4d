using System.Numerics;
using Lanesplit.Engine;
using Lanesplit.Gameplay;

namespace Lanesplit.Rider.Tests;

/// <summary>The real rider scene in a fresh engine instance, with the game's shared state reset.</summary>
internal sealed class RiderWorld : GameWorld
{
    public RiderWorld()
    {
        RiderSceneParts? parts = null;
        Load("Game", (host, scene) =>
        {
            parts = RiderSceneBuilder.Build(host, scene);
            new GameObject(host, "Game").AddComponent<Game>();
        });
        Parts = parts!;
        Game.status = StatusEnum.Play;
        UseFreshRiderTuning(Player);
    }

    public RiderSceneParts Parts { get; }
    public Player Player => Parts.Player;
    public Vector3 Position => Player.Transform.Position;

    /// <summary>Chooses a motorbike as the market does and steps one frame.</summary>
    public void Select(MotoEnum moto = MotoEnum.Harley, float dt = Dt)
    {
        Hermes.Broadcast<int>(HermesEvent.MotoSelected, (int)moto);
        Frame(dt);
    }

    /// <summary>The motorbike instances carried by the rider that are not on their way out.</summary>
    public int MotoInstances()
    {
        int n = 0;
        foreach (var child in Player.Transform.Children)
        {
            var go = child.GameObject;
            if (!go.IsDestroyed && !go.DestroyRequested && go.GetComponent<Moto>() is not null) n++;
        }
        return n;
    }

    /// <summary>A copy of the coin template, standing on the road at a place.</summary>
    public Coin PlaceCoin(float x, float z)
    {
        var copy = Host.Instantiate(Parts.CoinTemplate.GameObject, new Vector3(x, 0f, z), Quaternion.Identity);
        return copy.GetComponent<Coin>()!;
    }

    /// <summary>Stands in for the spawner: a collected coin is forgotten and destroyed.</summary>
    public List<Coin> CollectCoins()
    {
        var collected = new List<Coin>();
        Hermes.AddListener<Coin>(HermesEvent.GotCoin, coin =>
        {
            collected.Add(coin);
            Host.Destroy(coin.GameObject);
        });
        return collected;
    }
}
