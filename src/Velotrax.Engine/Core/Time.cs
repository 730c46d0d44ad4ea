namespace Velotrax.Engine.Core;

/// <summary>The world's clock. Scaled time stops at time scale 0; unscaled time always runs.</summary>
public sealed class Time
{
    private float _deltaTime;
    private float _timeScale = 1f;

    /// <summary>Scaled seconds of this frame; inside a physics step, the step length.</summary>
    public float deltaTime => inFixedTimeStep ? fixedDeltaTime : _deltaTime;
    public float unscaledDeltaTime { get; private set; }
    /// <summary>Scaled game time since the world began, in seconds.</summary>
    public float time { get; private set; }
    public float unscaledTime { get; private set; }
    public float fixedTime { get; private set; }
    public float fixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Longest frame that is simulated in full; longer frames are clipped (no spiral of death).</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;
    public int frameCount { get; private set; }
    public int fixedStepCount { get; private set; }
    public bool inFixedTimeStep { get; private set; }

    public float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0) realDelta = 0;
        unscaledDeltaTime = realDelta;
        unscaledTime += realDelta;
        _deltaTime = MathF.Min(realDelta, maximumDeltaTime) * _timeScale;
        time += _deltaTime;
        frameCount++;
    }

    internal void BeginFixedStep()
    {
        inFixedTimeStep = true;
        fixedTime += fixedDeltaTime;
        fixedStepCount++;
    }

    internal void EndFixedStep() => inFixedTimeStep = false;
}
