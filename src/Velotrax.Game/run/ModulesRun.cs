using Velotrax.Engine.Audio;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using Velotrax.Game.Run;

namespace Velotrax.Game.State;

public sealed partial class Modules
{
    /// <summary>
    /// Allows or forbids the head start; on a change every head-start button under <see cref="containButtonBuy"/>
    /// shows its lock ("IconLock" picture and its children) exactly while head starts are not allowed.
    /// </summary>
    public void SetAllowHoverbike(bool valueSet)
    {
        if (allowUseHoverbike == valueSet) return;
        allowUseHoverbike = valueSet;
        var contain = containButtonBuy;
        if (contain == null) return;
        var children = contain.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var button = children[i].gameObject.GetComponent<ButtonItemBuy>();
            if (button != null && button.codeItem == "headStart") button.ShowLock(!valueSet);
        }
    }

    /// <summary>Moves the main page's swipe thresholds by the sensitivity setting: 60 gives 48, 0 gives 60, 100 gives 40.</summary>
    public void UpdateValueSensitivity()
    {
        var page = MainPage;
        if (page == null) return;
        int offset = SensitivityOffset(valueSensitivity);
        page.minSwipeDistX = page.originSwipeDistX + offset;
        page.minSwipeDistY = page.originSwipeDistY + offset;
    }

    /// <summary>The nearest integer to (50 − sensitivity) ÷ 10 × 2.</summary>
    public static int SensitivityOffset(int sensitivity) =>
        (int)MathF.Round((50f - sensitivity) / 10f * 2f, MidpointRounding.ToEven);

    /// <summary>The main page on the main camera of this state's world, if the scene has one.</summary>
    public PageMainGame? MainPage
    {
        get
        {
            if (_mainPage != null && !_mainPage.IsDestroyed) return _mainPage;
            _mainPage = World?.Find(MainGameScene.MainCameraName)?.GetComponent<PageMainGame>();
            return _mainPage;
        }
    }

    private PageMainGame? _mainPage;

    /// <summary>
    /// An effect sound on the first idle player of <see cref="audioSource"/>; coins (<paramref name="typeCoin"/>)
    /// climb in pitch while they come quickly one after another. Nothing plays without a clip or with effects off.
    /// </summary>
    public void PlayAudioClipFree(AudioClip? audio, bool typeCoin)
    {
        if (audio == null || volumeAction < 1) return;
        float now = World?.Time.time ?? 0f;
        if (typeCoin)
        {
            if (now - oldTimePlayCoin < 0.1f) return;
            if (oldTime == 0f)
            {
                oldTime = now;
                pitchCoin = minPitchCoin;
            }
            else if (now - oldTime < 0.5f)
            {
                oldTime = now;
                pitchCoin += numChangePith;
                if (pitchCoin > maxPitchCoin) pitchCoin = maxPitchCoin;
            }
            else
            {
                oldTime = now;
                pitchCoin = minPitchCoin;
            }
        }

        AudioSource? player = null;
        for (int i = 0; i < audioSource.Count; i++)
        {
            var src = audioSource[i].GetComponent<AudioSource>();
            if (src != null && !src.isPlaying) { player = src; break; }
        }
        if (player == null) return;
        player.clip = audio;
        player.loop = false;
        if (typeCoin)
        {
            player.pitch = pitchCoin;
            oldTimePlayCoin = now;
        }
        else player.pitch = 1f;
        player.Play();
    }

    /// <summary>Looping music on the audio player of <paramref name="parent"/> (added when missing), at the music volume, from the start.</summary>
    public void PlayAudioClipLoop(AudioClip? audio, GameObject? parent)
    {
        if (parent == null || audio == null) return;
        var src = parent.GetComponent<AudioSource>();
        if (src == null)
        {
            src = parent.AddComponent<AudioSource>();
            src.playOnAwake = false;
        }
        src.clip = audio;
        src.volume = volumeBackground;
        src.loop = true;
        src.pitch = 1f;
        src.Play();
    }
}
