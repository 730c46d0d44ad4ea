using System.Diagnostics;
using System.Net;
using Velotrax.Engine.Core;
using Velotrax.Engine.Services;
using Velotrax.Game.Online;
using Velotrax.Game.State;

namespace Velotrax.Game.Tests.Online;

/// <summary>Runs tasks: the component every online test starts its requests on.</summary>
internal sealed class TaskHost : Component
{
}

/// <summary>
/// A world with game state pointed at <paramref name="baseUrl"/>, saves in a temp folder, an HTTP service and the
/// score service; <see cref="Until"/> steps frames of 1/60 s on game time while real time passes for the network.
/// </summary>
internal sealed class OnlineRig : IDisposable
{
    public readonly World world = new(new WorldOptions { Seed = 3 });
    public readonly Modules m;
    public readonly HttpService http;
    public readonly ScoreService score;
    public readonly TaskHost host;
    public readonly string dir = Path.Combine(Path.GetTempPath(), "velotrax-online-" + Guid.NewGuid().ToString("N"));
    public string deviceId = "0123456789abcdef0123456789abcdef";
    public int frames;

    public OnlineRig(string baseUrl, TimeSpan? httpTimeout = null, GameSettings? settings = null)
    {
        Directory.CreateDirectory(dir);
        m = Modules.Install(world, (settings ?? GameSettings.Default) with { serviceBaseAddress = baseUrl });
        SaveLoadData.Install(world, new PreferenceStore(dir)).UseDeviceKey(deviceId);
        http = new HttpService(httpTimeout);
        world.SetService(http);
        world.SetService<Velotrax.Game.Track.IPictureDecoder>(new PictureDecoder());
        score = new ScoreService(m, http, new PictureDecoder(), () => deviceId, () => "ab".PadRight(64, 'c'));
        world.SetService(score);
        host = world.CreateObject("TaskHost").AddComponent<TaskHost>();
    }

    /// <summary>Steps until <paramref name="done"/> or <paramref name="seconds"/> of real time; true when done.</summary>
    public bool Until(Func<bool> done, float seconds = 10f)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            world.Step(1f / 60f);
            frames++;
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>Steps frames for <paramref name="seconds"/> of real time.</summary>
    public void Run(float seconds) => Until(() => false, seconds);

    public void Dispose()
    {
        http.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>A form body decoded into its fields, in order.</summary>
    public static List<(string key, string value)> Fields(string body)
    {
        var list = new List<(string, string)>();
        foreach (var pair in body.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = pair.IndexOf('=');
            list.Add((WebUtility.UrlDecode(pair[..eq]), WebUtility.UrlDecode(pair[(eq + 1)..])));
        }
        return list;
    }
}
