using System.Numerics;
using Velotrax.Engine.Animation;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using Velotrax.Game.State;

namespace Velotrax.Game.Run;

/// <summary>
/// One power-up timer panel under <c>containMesItems</c>: counts its duration in physics steps, shows what is
/// left on its "RunTime" bar and, when it runs out, closes and ends the power-up (jetpack and hoverbike end
/// by themselves when their flight comes down: the runner stays up while their panel exists).
/// </summary>
public sealed class PanelShowUseItem : GameBehaviour
{
    /// <summary>Place in the two-column stack: even = left column, odd = right column, row = slot ÷ 2.</summary>
    public int numberSlot;
    /// <summary>The power-up it times.</summary>
    public TypeItems codeItemNow;
    /// <summary>(Shortest, longest) duration in seconds.</summary>
    public Vector2 timeUseItem;
    /// <summary>Duration in physics steps.</summary>
    public int totalTime;
    /// <summary>Steps counted so far.</summary>
    public int runTimeCool;
    /// <summary>The child "RunTime", filled from 1 to 0.</summary>
    public Image? imgProgressBar;
    /// <summary>When the panel ends, also end the power-up.</summary>
    public bool handleContent = true;

    /// <summary>Where the columns and rows sit in the container, in interface units (y down).</summary>
    public const float LeftColumnX = 0f, RightColumnX = 308f, FirstRowY = 330f, PanelWidth = 140f, PanelHeight = 52f;
    /// <summary>How fast a panel glides down into the row freed below it (interface units per second).</summary>
    public const float GlideSpeed = 360f;
    /// <summary>Seconds of the closing animation before the panel goes.</summary>
    public const float CloseSeconds = 0.3f;

    private bool _closing;
    private bool _gone;
    private Vector2 _target;
    private bool _gliding;

    /// <summary>True once the panel has ended (it is destroyed at the end of the frame).</summary>
    public bool IsGone => _gone || IsDestroyed;

    /// <summary>A fresh duration: a whole number of seconds drawn between v.x and v.y, as physics steps.</summary>
    public void ResetTime(Vector2 v)
    {
        float r = MathF.Round(World.Random.Range(v.X, v.Y), MidpointRounding.ToEven);
        totalTime = Modules.SecondsToTimePerFrame(r);
        runTimeCool = 0;
    }

    /// <summary>The same power-up taken again: the panel opens again and starts over (a closing one is kept).</summary>
    public void Reopen(Vector2 v)
    {
        var animator = GetComponent<Animator>();
        if (animator != null)
        {
            animator.ResetTrigger("TriOpen");
            animator.ResetTrigger("TriClose");
            animator.SetTrigger("TriOpen");
        }
        if (_closing)
        {
            // taken again while closing: it must not end the power-up just renewed
            CancelInvoke(nameof(DestroyPanel));
            _closing = false;
        }
        timeUseItem = v;
        ResetTime(v);
    }

    protected override void FixedUpdate()
    {
        var m = Modules;
        if (m.statusGame == StatusGame.over)
        {
            // the flags stay until the revive or the reset clears them
            _gone = true;
            GameObject.Destroy(gameObject);
            return;
        }
        if (_closing || _gone) return;
        if (runTimeCool >= totalTime)
        {
            if (imgProgressBar != null) imgProgressBar.fillAmount = 0f;
            SetClosePanel();
            return;
        }
        bool flight = codeItemNow == TypeItems.jetpack || codeItemNow == TypeItems.hoverbike;
        // the other power-ups stand still during a flight and outside play
        if (flight || (m.statusGame == StatusGame.play && !m.useRocket && !m.useJumper && !m.useCable)) runTimeCool++;
        if (imgProgressBar != null)
            imgProgressBar.fillAmount = totalTime > 0 ? MathUtil.Clamp01((totalTime - runTimeCool) / (float)totalTime) : 0f;
    }

    protected override void Update()
    {
        if (!_gliding) return;
        var rt = GetComponent<RectTransform>();
        if (rt == null) { _gliding = false; return; }
        var p = rt.anchoredPosition;
        var n = Vector2.Distance(p, _target) <= GlideSpeed * Time.deltaTime
            ? _target
            : p + Vector2.Normalize(_target - p) * (GlideSpeed * Time.deltaTime);
        rt.anchoredPosition = n;
        if (n == _target) _gliding = false;
    }

    /// <summary>Ends at the next physics step; <paramref name="handle"/> says whether the power-up ends with it.</summary>
    public void RemovePanel(bool handle)
    {
        handleContent = handle;
        runTimeCool = totalTime;
    }

    /// <summary>Plays the closing animation; the panel goes <see cref="CloseSeconds"/> later.</summary>
    public void SetClosePanel()
    {
        if (_closing || _gone) return;
        _closing = true;
        GetComponent<Animator>()?.SetTrigger("TriClose");
        Invoke(nameof(DestroyPanel), CloseSeconds);
    }

    /// <summary>Ends the power-up (when it handles it), moves the panels above it in its column down one row, and goes.</summary>
    public void DestroyPanel()
    {
        if (_gone) return;
        _gone = true;
        var m = Modules;
        if (handleContent)
        {
            var hero = m.mainCharacter?.GetComponent<HeroController>();
            if (hero != null && !hero.IsDestroyed)
            {
                switch (codeItemNow)
                {
                    case TypeItems.sneaker: hero.RemovePowerItem(); break;
                    case TypeItems.magnet: hero.RemoveMagnetItem(true); break;
                    case TypeItems.xpoint: hero.RemoveXPointItem(); break;
                    case TypeItems.hoverboard: hero.RemoveSkisItem(true); break;
                }
            }
        }
        var parent = transform.parent;
        if (parent != null)
        {
            var children = parent.Children;
            for (int i = 0; i < children.Count; i++)
            {
                var p = children[i].gameObject.GetComponent<PanelShowUseItem>();
                if (p == null || ReferenceEquals(p, this) || p.IsGone) continue;
                if ((p.numberSlot & 1) != (numberSlot & 1) || p.numberSlot <= numberSlot) continue;
                p.numberSlot -= 2;
                p.PlaceAtSlot(false);
            }
        }
        GameObject.Destroy(gameObject);
    }

    /// <summary>Puts the panel at its slot: at once, or gliding there (the panels above a closed one slide down).</summary>
    public void PlaceAtSlot(bool now)
    {
        int row = numberSlot / 2;
        bool right = (numberSlot & 1) == 1;
        transform.localPosition = new Vector3(right ? Modules.PanelRightX : Modules.PanelLeftX, row * Modules.PanelRowHeight, 0f);
        var rt = RectTransform.Of(gameObject);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(PanelWidth, PanelHeight);
        // rows stack upwards from the first one
        _target = new Vector2(right ? RightColumnX : LeftColumnX, FirstRowY - row * Modules.PanelRowHeight);
        if (now)
        {
            rt.anchoredPosition = _target;
            _gliding = false;
        }
        else _gliding = true;
    }
}
