using System.Collections;
using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Core;

namespace Croptown.Game.Agents;

/// <summary>Keeps the shop's customers in step with its open shelves: three more than shelves, at most 15.</summary>
public class CustomerSpawner : Behaviour
{
    public const int MaxCustomers = 15;
    public const int CustomersBeyondShelves = 3;
    public const float SpawnInterval = 2.5f;

    /// <summary>The current customer limit.</summary>
    public int spawnNumber;
    /// <summary>Customer templates; entries 0 and 1 are drawn with equal chance.</summary>
    public Prefab[] customerPrefab = Array.Empty<Prefab>();
    /// <summary>Where customers appear.</summary>
    public GameObject[] spawnLocations = Array.Empty<GameObject>();

    private static readonly WaitSeconds firstWait = new(1f);
    private static readonly WaitSeconds spawnInterval = new(SpawnInterval);
    // The customers there are, counted before each spawn; kept, as the count runs every round.
    private readonly List<GameObject> present = new();

    protected override void OnFirstFrame()
    {
        if (customerPrefab.Length == 0 || spawnLocations.Length == 0)
            Log.Warning($"{this}: a customer spawner needs customer templates and spawn locations; it creates nobody.");
        StartRoutine(DelaySpaw());
    }

    private IEnumerator DelaySpaw()
    {
        yield return firstWait;
        yield return spawnInterval;
        while (true)
        {
            SpawnCustomer();
            yield return spawnInterval;
        }
    }

    private void SpawnCustomer()
    {
        var game = GameManager.instance;
        if (!game.Exists()) return;
        game.UpdateCurrentShops();
        int shelves = game.shops.Count;
        if (shelves == 0) return;
        spawnNumber = Math.Min(shelves + CustomersBeyondShelves, MaxCustomers);
        present.Clear();
        World.FindAllWithTag("Customer", present);
        if (present.Count >= spawnNumber) return;
        if (customerPrefab.Length == 0 || spawnLocations.Length == 0) return;
        var template = customerPrefab[Random.Range(0, Math.Min(2, customerPrefab.Length))];
        var at = spawnLocations[Random.Range(0, spawnLocations.Length)].Transform.Position;
        World.Spawn(template, at, Quaternion.Identity);
        PlayStats.customersSpawned += 1;
    }
}
