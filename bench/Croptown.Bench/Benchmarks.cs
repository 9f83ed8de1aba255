/*
 * Ties each benchmark's name to the method that produces its figures.
 */
namespace Croptown.Bench;

public static partial class Benchmarks
{
    /// <summary>
    /// The entries hold methods, not results, so building the list starts no world or server. An
    /// entry's name need not match its figures: backend_pg yields backend_pg_2x_rps, for one.
    /// </summary>
    public static readonly IReadOnlyList<Benchmark> All = new Benchmark[]
    {
        new("frame_5000_behaviours", Frame5000),
        new("routines_1000", Routines1000),
        new("render_1500", Render1500),
        new("nav_200_agents", Navigation200),
        new("tweens_2000", Tweens2000),
        new("triggers_1000_colliders", Triggers1000),
        new("goods_40_spots_10_loads", GoodsSimulation),
        new("player_walk_40_pads", PlayerWalk),
        new("game_end", GameEnd),
        new("alloc_types_end", GameEndAllocationTypes),
        new("game_end_window", GameEndWindow),
        new("headless_speedup", HeadlessSpeedup),
        new("goods_x10", GoodsTimesTen),
        new("customers_1500", Customers1500),
        new("store_save", StoreSave),
        new("backend", BackendSqlite),
        new("backend_pg", BackendPostgres),
        new("backend_hot", BackendHotSqlite),
        new("backend_hot_pg", BackendHotPostgres),
        new("sound_synthesis", SoundSynthesis),
    };
}
