using Velotrax.Engine.Core;
using Velotrax.Game.Content;

namespace Velotrax.Game.State;

/// <summary>
/// The game scene's first step, when its object wakes: counts the launch (and, on the very first one, starts the
/// free-hoverboard and free-key timers), loads the saved state into the game state and registers the resource holder.
/// </summary>
public sealed class LoadDataGame : GameBehaviour
{
    public const int MaxLaunchCount = 1000;

    /// <summary>The object carrying the resource holder (and later the rival-list loader).</summary>
    public GameObject? listResources;

    protected override void Awake()
    {
        // the screen's sleep time-out stays the system's; only the clock is put back to normal speed
        Time.timeScale = 1f;
        var m = Modules;
        CountLaunch(m);
        m.LoadDataSave();
        m.listResources = listResources;
    }

    /// <summary>Reads, advances (up to <see cref="MaxLaunchCount"/>) and stores the launch counter under its own plain key.</summary>
    public static void CountLaunch(Modules m)
    {
        var store = m.SaveLoad;
        int total = store?.GetInt(SaveKeys.SaveTotalUseGame, 0) ?? 0;
        if (total == 0)
        {
            // the free-reward timers count from the first launch
            m.SaveNewDateTime(SaveKeys.GetSkis);
            m.SaveNewDateTime(SaveKeys.GetKey);
        }
        total = Math.Min(total + 1, MaxLaunchCount);
        m.totalUseGame = total;
        if (store == null) return;
        store.SetInt(SaveKeys.SaveTotalUseGame, total);
        store.Flush();
    }
}

/// <summary>The start-up objects of the game scene, made before the scene's own objects.</summary>
public static class GameStartup
{
    public const string LoadDataName = "LoadDataGame";

    /// <summary>
    /// Makes the resource holder (registered when it starts), the start-up loader (which loads the saved state at
    /// once) and the hidden debug read-out. Call it before the rest of the game scene is built, so the saved state is
    /// in place when the scene's components wake.
    /// </summary>
    public static LoadDataGame Build(World world, GameSounds? sounds = null)
    {
        var holder = ListResourcesGame.Build(world, sounds ?? GameSounds.Shared);
        var go = world.CreateObject(LoadDataName);
        go.SetActive(false);
        var load = go.AddComponent<LoadDataGame>();
        load.listResources = holder.gameObject;
        go.SetActive(true);
        DebugController.Build(world);
        return load;
    }
}
