using System.Numerics;
using Lanesplit.Engine;

namespace Lanesplit.Gameplay;

/// <summary>Keeps the road ahead of the rider populated: places at most one car and one coin a frame at a random
/// distance ahead, removes those left behind or driven too far ahead, and clears the road for every run.</summary>
public sealed class Spawner : Component
{
    private static readonly float[] m_rails = { -8.5f, -1f, 6.5f };

    /// <summary>The world x of the three lane centres, left to right; a read-only view, so nobody can move a lane.</summary>
    public static ReadOnlySpan<float> rails => m_rails;

    public List<Enemy> enemiesPrefab = new();
    public Coin? coinPrefab;
    public int maxEnemies = 10;
    public int maxCoins = 10;
    public float enemyMinSpeed = 80;
    public float enemyMaxSpeed = 130;
    public float enemySpeedUpStep = 20;
    public float minDistanceSpawn = 150;
    public float maxDistanceSpawn = 300;
    public float distanceDestroyBehind = 50;
    public float distanceDestroyFarAway = 600;

    private List<Enemy> m_enemies = new();
    private List<Coin> m_items = new();
    private Player? m_player;

    /// <summary>The cars placed and not yet removed, in placing order.</summary>
    internal IReadOnlyList<Enemy> Enemies => m_enemies;

    /// <summary>The coins placed, in placing order, destroyed ones included until they are dropped.</summary>
    internal IReadOnlyList<Coin> Items => m_items;

    protected override void Awake()
    {
        m_player = Host.FindObjectOfType<Player>();
        m_enemies = new List<Enemy>();
        m_items = new List<Coin>();
        Hermes.AddListener<bool>(HermesEvent.StartGame, StartGame);
        Hermes.AddListener<Coin>(HermesEvent.GotCoin, GotCoin);
        Hermes.AddListener<float>(HermesEvent.LoopPointReached, LoopPointReached);
    }

    protected override void Start()
    {
        // Copies of every car and of the coin are made ahead, so the ride never stops to build one.
        // Each template gets as many as the road could hold of it in a busy moment, not the whole road's worth.
        int copies = Math.Min(maxEnemies, 10 + 2 * maxEnemies / Math.Max(1, enemiesPrefab.Count));
        foreach (var template in enemiesPrefab)
            if (template is not null) Host.Objects.Prewarm(template.GameObject, copies);
        if (coinPrefab is not null) Host.Objects.Prewarm(coinPrefab.GameObject, maxCoins + 2);
        // The lists of placed cars and coins hold the most the road may carry, so a busy moment grows neither mid-ride.
        if (m_enemies.Capacity < maxEnemies) m_enemies.Capacity = maxEnemies;
        if (m_items.Capacity < maxCoins) m_items.Capacity = maxCoins;
        StartGame(false);
    }

    // Cars and coins the spawner lets go of are recycled: the next copy of the same template is made from their
    // parts, so the ride allocates nothing as the traffic comes and goes. To every part of the game they are destroyed.

    protected override void OnDestroy()
    {
        // All three go, not only the loop point's: a spawner that is gone must not wipe the score or destroy coins.
        Hermes.RemoveListener<bool>(HermesEvent.StartGame, StartGame);
        Hermes.RemoveListener<Coin>(HermesEvent.GotCoin, GotCoin);
        Hermes.RemoveListener<float>(HermesEvent.LoopPointReached, LoopPointReached);
    }

    protected override void Update()
    {
        if (Game.status != StatusEnum.Play || m_player is null || m_player.IsDestroyed) return;
        RemoveItemsBehind();
        GenerateItems();
        RemoveEnemiesBehind();
        RemoveEnemiesFarAway();
        GenerateEnemies();
    }

    private float PlayerZ => m_player!.Transform.Position.Z;

    private void GenerateEnemies()
    {
        if (m_enemies.Count >= maxEnemies || enemiesPrefab.Count == 0) return;
        var random = Host.Random;
        int lane = random.Range(0, rails.Length);
        var spawnPoint = new Vector3(rails[lane], 0f, PlayerZ + random.Range(minDistanceSpawn, maxDistanceSpawn));
        var template = enemiesPrefab[random.Range(0, enemiesPrefab.Count)];
        var templateBox = template.GetComponent<BoxCollider>()
            ?? throw new InvalidOperationException($"The car template '{template.GameObject.Name}' has no box collider.");
        var spawnBox = new Bounds(spawnPoint + templateBox.Center, templateBox.Size);

        for (int i = 0; i < m_enemies.Count; i++)
        {
            var box = m_enemies[i].Collider;
            if (box is not null && box.Bounds.Intersects(spawnBox)) return;
        }

        var copy = Host.Instantiate(template.GameObject, spawnPoint, Quaternion.Identity);
        // A template kept inactive gives an inactive copy; a placed car drives.
        copy.SetActive(true);
        var car = copy.GetComponent<Enemy>()!;
        car.bounds = spawnBox;
        car.Pos = lane;
        m_enemies.Add(car);
        GameStats.carsSpawned++;
    }

    private void GenerateItems()
    {
        if (m_items.Count >= maxCoins || coinPrefab is null) return;
        var random = Host.Random;
        float x = random.Range(rails[0], rails[2]);
        var place = new Vector3(x, 1.3f, PlayerZ + random.Range(minDistanceSpawn, maxDistanceSpawn));
        var copy = Host.Instantiate(coinPrefab.GameObject, place, Quaternion.Identity);
        copy.SetActive(true);
        m_items.Add(copy.GetComponent<Coin>()!);
    }

    private void RemoveItemsBehind()
    {
        // Coins go at a fixed 50 behind, whatever the cars' distance is set to.
        float limit = PlayerZ - 50f;
        int kept = 0;
        for (int i = 0; i < m_items.Count; i++)
        {
            var coin = m_items[i];
            if (coin.IsDestroyed) continue;
            if (coin.Transform.Position.Z < limit)
            {
                Host.Objects.Recycle(coin.GameObject);
                continue;
            }
            m_items[kept++] = coin;
        }
        m_items.RemoveRange(kept, m_items.Count - kept);
    }

    private void RemoveEnemiesBehind()
    {
        float limit = PlayerZ - distanceDestroyBehind;
        for (int i = m_enemies.Count - 1; i >= 0; i--)
        {
            var car = m_enemies[i];
            if (car.Transform.Position.Z < limit)
            {
                Host.Objects.Recycle(car.GameObject);
                m_enemies.RemoveAt(i);
            }
        }
    }

    private void RemoveEnemiesFarAway()
    {
        float limit = PlayerZ + distanceDestroyFarAway;
        for (int i = m_enemies.Count - 1; i >= 0; i--)
        {
            var car = m_enemies[i];
            if (car.Transform.Position.Z > limit)
            {
                Host.Objects.Recycle(car.GameObject);
                m_enemies.RemoveAt(i);
            }
        }
    }

    public void StartGame(bool resurected)
    {
        if (!resurected) GamePrefs.Score = 0;
        Enemy.minSpeed = enemyMinSpeed;
        Enemy.maxSpeed = enemyMaxSpeed;
        Enemy.speedUpStep = enemySpeedUpStep;
        RemoveEnemies();
        RemoveCoins();
    }

    private void RemoveEnemies()
    {
        for (int i = 0; i < m_enemies.Count; i++) Host.Objects.Recycle(m_enemies[i].GameObject);
        m_enemies.Clear();
    }

    private void RemoveCoins()
    {
        for (int i = 0; i < m_items.Count; i++) Host.Objects.Recycle(m_items[i].GameObject);
        m_items.Clear();
    }

    public void GotCoin(Coin coin)
    {
        if (coin is null) return;
        // Found by reference: the list's own Remove would build the default comparer of coins on the first coin taken.
        int at = -1;
        for (int i = 0; i < m_items.Count && at < 0; i++)
            if (ReferenceEquals(m_items[i], coin)) at = i;
        if (at >= 0) m_items.RemoveAt(at);
        Host.Objects.Recycle(coin.GameObject);
    }

    public void LoopPointReached(float distance)
    {
        // The cars move themselves back; the coins are replaced by new ones ahead of the rider's new place.
        for (int i = 0; i < m_items.Count; i++) Host.Objects.Recycle(m_items[i].GameObject);
    }
}
