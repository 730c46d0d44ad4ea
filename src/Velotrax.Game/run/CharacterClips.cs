/*
 * Builds the animation clips of the runners and the chaser entirely in code. AssignRunnerClips and
 * ChaserClips are the entry points: they call one factory per kind of move, which captures look,
 * style and length and returns a pose function. When a clip is played, that function turns the
 * clip time into progress or a stride phase, starts from Stand, Stride or Base, bends the parts
 * that matter, and hands the finished Pose to Apply, which writes the bones. Nothing is remembered
 * between calls, so a pose depends only on the clip's settings and the time given. Angles are in
 * degrees, stride phases in radians.
 */
using System.Numerics;
using Velotrax.Engine.Animation;
using Velotrax.Engine.Core;

namespace Velotrax.Game.Run;

/// <summary>
/// The characters' procedural clips: pose functions that turn the named bones with sine curves.
/// Every character has the same skeleton ("Hips" → "Spine" → "Head", "ArmL"/"ArmR" → "ForearmL"/"ForearmR",
/// "LegL"/"LegR" → "ShinL"/"ShinR" → "FootL"/"FootR"); a <see cref="Style"/> gives each its own manner.
/// </summary>
/// <remarks>
/// Clip lengths are chosen for the speeds the runner plays them at (numSpeedAni 3): a side step of 0.45 s at
/// 0.75 × 3 lasts 0.2 s, as long as the lane change; a roll of 2.4 s at 1 × 3 lasts 0.8 s; a normal jump of 4.8 s
/// at 1.75 × 3 lasts 0.91 s, about the whole time in the air, and a sneaker jump of 8.4 s at 2 × 3 lasts 1.4 s;
/// falls, crashes and flight landings of 3 s last 1 s; the intro's "oh no" of 1.2 s at speed 1 sets the intro glide.
/// </remarks>
public static class CharacterClips
{
    /// <summary>Height of the hips bone over the feet when standing.</summary>
    public const float HipsRest = 0.95f;

    /// <summary>
    /// The runner's factories get the same length as the clip itself and divide time by it, so a
    /// change here stretches or squeezes a move evenly without touching its pose numbers. What does
    /// change is the time on screen, which must still fit the game speeds in the remarks above.
    /// </summary>
    public const float RunLength = 1.2f;
    public const float SideStepLength = 0.45f;
    public const float JumpLength = 4.8f;
    public const float PowerJumpLength = 8.4f;
    public const float SkisPowerJumpLength = 7.4f;
    public const float FallLength = 3.0f;
    public const float RollLength = 2.4f;
    public const float IdleLength = 3.0f;
    public const float ActionLength = 2.0f;
    public const float OhNoLength = 1.2f;
    /// <summary>
    /// Also the length of the bonus run clip, whose strides are timed by RunLength: 3.0 / 1.2 gives
    /// 2.5 strides, so changing either constant changes the foot on which that clip ends.
    /// </summary>
    public const float DieLength = 3.0f;
    public const float LookBackLength = 3.0f;
    public const float CallSkisLength = 1.5f;
    public const float BalloonLength = 3.0f;
    public const float WallLength = 3.0f;
    public const float LandingLength = 3.0f;

    /// <summary>A character's manner: how far the arms swing, how far it leans, how much it bounces.</summary>
    public readonly record struct Style(float armSwing = 45f, float legSwing = 40f, float lean = 12f, float bounce = 0.06f);

    /// <summary>The looks a run type can have; the pose functions branch on it.</summary>
    public enum Look { Normal, Magnet, Skis, SkisMagnet, Rocket, RocketMagnet, Cable, CableMagnet, Jumper, Bonus }

    /// <summary>Bone angles (degrees) and hips offsets of one pose.</summary>
    public struct Pose
    {
        /// <summary>
        /// An offset from the standing height, not a height: hipsY = -0.48 puts the hips at 0.95 -
        /// 0.48 = 0.47.
        /// </summary>
        public float hipsX, hipsY;
        /// <summary>
        /// Positive pitch tips the hips, spine and head forward, negative tips them back. The bones
        /// are nested, so the angles add up along the chain: a head pitch has to undo the hips and
        /// spine to keep the eyes ahead.
        /// </summary>
        public float hipsPitch, hipsYaw, hipsRoll;
        public float spinePitch, spineYaw, spineRoll;
        public float headPitch, headYaw;
        /// <summary>
        /// Negative pitch swings an arm forward. Roll is mirrored: outward is negative on the left
        /// and positive on the right, so a symmetric pose needs opposite signs. The chaser's
        /// crossed arms use 25 and -25, which is inward.
        /// </summary>
        public float armLPitch, armLRoll, armRPitch, armRRoll;
        public float foreL, foreR;
        /// <summary>
        /// Same signs as the arms: negative pitch brings the thigh forward, and a positive shin
        /// angle folds the knee. A thigh at -80 with a shin at 85 is therefore a seated leg with
        /// the shin nearly upright.
        /// </summary>
        public float legLPitch, legLRoll, legRPitch, legRRoll;
        public float shinL, shinR;
        public float footL, footR;
    }

    /// <summary>Writes a pose onto the bones under <paramref name="root"/>.</summary>
    public static void Apply(GameObject root, in Pose p)
    {
        // All thirteen bones are written on each call, zeros included, so nothing of the clip
        // played before stays on the skeleton. A field added to Pose has no effect until it is
        // written here, and it must be added to Blend too.
        var b = root.Bones();
        // Z stays 0: a clip never carries the body along the track, it only shifts the hips
        // sideways and up or down around the resting height.
        b.SetLocalPosition("Hips", new Vector3(p.hipsX, HipsRest + p.hipsY, 0f));
        b.SetLocalEuler("Hips", p.hipsPitch, p.hipsYaw, p.hipsRoll);
        b.SetLocalEuler("Spine", p.spinePitch, p.spineYaw, p.spineRoll);
        b.SetLocalEuler("Head", p.headPitch, p.headYaw, 0f);
        b.SetLocalEuler("ArmL", p.armLPitch, 0f, p.armLRoll);
        b.SetLocalEuler("ArmR", p.armRPitch, 0f, p.armRRoll);
        b.SetLocalEuler("ForearmL", p.foreL, 0f, 0f);
        b.SetLocalEuler("ForearmR", p.foreR, 0f, 0f);
        b.SetLocalEuler("LegL", p.legLPitch, 0f, p.legLRoll);
        b.SetLocalEuler("LegR", p.legRPitch, 0f, p.legRRoll);
        b.SetLocalEuler("ShinL", p.shinL, 0f, 0f);
        b.SetLocalEuler("ShinR", p.shinR, 0f, 0f);
        b.SetLocalEuler("FootL", p.footL, 0f, 0f);
        b.SetLocalEuler("FootR", p.footR, 0f, 0f);
    }

    private const float Tau = MathF.PI * 2f;

    /// <summary>
    /// Progress through a clip, held at 0 before the start and at 1 after the end, so late times
    /// keep the last pose. A length of zero or less gives 1, the end pose, instead of dividing by
    /// zero. For example, t = 1.2 in a clip of 4.8 gives 0.25.
    /// </summary>
    private static float U(float t, float length) => length <= 0f ? 1f : Ease.Clamp01(t / length);
    /// <summary>
    /// Does not clamp: a u outside 0 to 1 overshoots the end values, so callers pass an eased value
    /// that stays in range.
    /// </summary>
    private static float Lerp(float a, float b, float u) => a + (b - a) * u;

    // ---- base poses ----

    /// <summary>Standing still, arms relaxed.</summary>
    public static Pose Stand()
    {
        // Fields not named here are 0, a straight bone. Jump builds on these numbers (its knee
        // starts from the same 4 and its arm roll from the same 8), so a change here has to be
        // repeated there.
        var p = new Pose { armLRoll = -8f, armRRoll = 8f, foreL = -10f, foreR = -10f, shinL = 4f, shinR = 4f };
        return p;
    }

    /// <summary>The running stride at phase <paramref name="phase"/> (radians; one stride pair per 2π).</summary>
    public static Pose Stride(in Style st, float phase)
    {
        // The sine swings the limbs and the cosine lifts the body and knees a quarter cycle apart.
        // With the default style, phase π/2 has the left thigh at -40, the right at 40 and the
        // hips at their lowest, -0.04. At phase 0 the legs pass each other, the hips are at 0.02,
        // and the left knee is folded to 25 + 45 = 70 while that leg swings forward. The absolute
        // cosine gives two bounces per cycle, one for each step, and each arm swings against the
        // leg on its own side.
        float s = MathF.Sin(phase), c = MathF.Cos(phase);
        var p = new Pose
        {
            hipsY = st.bounce * MathF.Abs(c) - 0.04f,
            hipsYaw = 6f * s,
            spinePitch = st.lean,
            spineYaw = -8f * s,
            headPitch = -st.lean * 0.6f,
            legLPitch = -st.legSwing * s,
            legRPitch = st.legSwing * s,
            shinL = 25f + 45f * MathF.Max(0f, c),
            shinR = 25f + 45f * MathF.Max(0f, -c),
            armLPitch = st.armSwing * s,
            armRPitch = -st.armSwing * s,
            armLRoll = -10f,
            armRRoll = 10f,
            foreL = -75f,
            foreR = -75f,
        };
        p.footL = -10f * s;
        p.footR = 10f * s;
        return p;
    }

    /// <summary>The basic pose of a look at a stride phase: running, riding the board, flying, riding the hoverbike.</summary>
    public static Pose Base(Look look, in Style st, float phase)
    {
        // Only the looks built on Stride read the style; board, flight, hoverbike and jumper poses
        // are the same for every character.
        Pose p;
        float s = MathF.Sin(phase);
        switch (look)
        {
            // The spine and head turn back against the hips, 28 - 18 - 12 = -2, so the body stands
            // side-on while the face looks almost straight ahead. The bob runs at twice the phase,
            // a whole multiple, so the loop still closes without a jump.
            case Look.Skis:
            case Look.SkisMagnet:
                // side-on stance on the board, knees soft, arms out for balance; the board hovers
                p = new Pose
                {
                    hipsY = 0.12f + 0.03f * MathF.Sin(phase * 2f),
                    hipsYaw = 28f,
                    spinePitch = 10f,
                    spineYaw = -18f,
                    headYaw = -12f,
                    legLPitch = -28f, legRPitch = -20f, legLRoll = -8f, legRRoll = 8f,
                    shinL = 48f, shinR = 42f,
                    footL = -18f, footR = -20f,
                    armLRoll = -40f + 6f * s, armRRoll = 40f - 6f * s,
                    armLPitch = -10f, armRPitch = 10f,
                    foreL = -25f, foreR = -25f,
                };
                break;
            // The head pitch of -45 undoes most of the hips' 55, leaving the face only 10 degrees
            // below level in the stretched-out pose.
            case Look.Rocket:
            case Look.RocketMagnet:
                // stretched out forward under the jetpack, legs trailing
                p = new Pose
                {
                    hipsY = 0.25f + 0.05f * s,
                    hipsPitch = 55f,
                    hipsRoll = 4f * s,
                    headPitch = -45f,
                    legLPitch = 12f + 6f * s, legRPitch = 18f - 6f * s,
                    shinL = 15f, shinR = 20f,
                    armLPitch = 25f, armRPitch = 25f, armLRoll = -25f, armRRoll = 25f,
                    foreL = -10f, foreR = -10f,
                    footL = 30f, footR = 30f,
                };
                break;
            // The hips drop to about 0.95 - 0.3 = 0.65 for the seat, with a small bob of 0.02 at
            // twice the phase.
            case Look.Cable:
            case Look.CableMagnet:
                // seated on the hoverbike, hands on the bars
                p = new Pose
                {
                    hipsY = -0.3f + 0.02f * MathF.Sin(phase * 2f),
                    spinePitch = 22f,
                    headPitch = -18f,
                    legLPitch = -80f, legRPitch = -80f, legLRoll = -10f, legRRoll = 10f,
                    shinL = 85f, shinR = 85f,
                    armLPitch = -70f, armRPitch = -70f, armLRoll = -8f, armRRoll = 8f,
                    foreL = -25f, foreR = -25f,
                    footL = -10f, footR = -10f,
                };
                break;
            // The yaw swings between -20 and 20 rather than going round, so it returns to its
            // start at the end of each cycle. The arms get opposite signs of the sine and so
            // spread and close together.
            case Look.Jumper:
                // star shape in the air, slowly turning
                p = new Pose
                {
                    hipsY = 0.1f,
                    hipsYaw = 20f * s,
                    spinePitch = -5f,
                    headPitch = -10f,
                    legLRoll = -25f, legRRoll = 25f,
                    shinL = 10f, shinR = 10f,
                    armLRoll = -130f + 10f * s, armRRoll = 130f - 10f * s,
                    foreL = -10f, foreR = -10f,
                };
                break;
            // Starts from a normal stride and replaces the arms. Both arm rolls add the sine with
            // the same sign, unlike the jumper's, so the raised arms sway together to one side and
            // then the other.
            case Look.Bonus:
                p = Stride(st, phase);
                p.armLPitch = -20f; p.armRPitch = -20f;
                p.armLRoll = -150f + 15f * s; p.armRRoll = 150f + 15f * s;
                p.foreL = -20f; p.foreR = -20f;
                p.headPitch = -20f;
                break;
            // Normal and Magnet land here, as would any new look without a case of its own.
            default:
                p = Stride(st, phase);
                break;
        }
        // Runs after the switch so that it overrides the right arm of whichever pose was chosen;
        // the left arm and the legs keep moving as before. A pose function that sets the right arm
        // after calling Base replaces this hold.
        if (look is Look.Magnet or Look.SkisMagnet or Look.RocketMagnet or Look.CableMagnet)
        {
            // the magnet is held out in front in the right hand
            p.armRPitch = -80f;
            p.armRRoll = 6f;
            p.foreR = -12f;
        }
        return p;
    }

    // ---- pose functions of the clips ----

    // loops keep counting time past the length; the stride is periodic
    private static PoseFunction Loop(Look look, Style st, float length) =>
        (root, t) => Apply(root, Base(look, st, Tau * t / length));

    /// <summary>
    /// A lane change: half a stride with a sideways lean that swells and fades over the clip.
    /// </summary>
    private static PoseFunction SideStep(Look look, Style st, float length, bool left) => (root, t) =>
    {
        float u = U(t, length);
        // Runs the phase from a quarter to three quarters of a turn, so the legs go from left
        // forward to right forward, one full step in the clip.
        var p = Base(look, st, Tau * (0.25f + 0.5f * u));
        // The flying and hoverbike looks have no planted feet and bank harder. With the bump at 1
        // the hips roll 20 and the spine adds 8, or 32 and 12.8 for those looks.
        float lean = (look is Look.Rocket or Look.RocketMagnet or Look.Cable or Look.CableMagnet ? 32f : 20f) * Ease.Bump(u);
        // Added rather than set, because the rocket look already rolls the hips a little in Base.
        p.hipsRoll += left ? lean : -lean;
        p.spineRoll += left ? lean * 0.4f : -lean * 0.4f;
        p.hipsY += 0.08f * Ease.Bump(u);
        // The legs roll against the hips and so hang less tilted than the body. The leg on the
        // side of the move gets 12 and the other 8: left gives -12 and -8, right gives 8 and 12.
        p.legLRoll += left ? -12f * Ease.Bump(u) : 8f * Ease.Bump(u);
        p.legRRoll += left ? -8f * Ease.Bump(u) : 12f * Ease.Bump(u);
        Apply(root, p);
    };

    /// <summary>A jump over the clip: push off, tuck (or split) on the way up, open up and reach down for the landing.</summary>
    private static PoseFunction Jump(Look look, Style st, float length, bool split, bool flip) => (root, t) =>
    {
        float u = U(t, length);
        bool board = look is Look.Skis or Look.SkisMagnet;
        // On the board the jump starts from the frozen riding stance, otherwise from standing; the
        // running stride plays no part, so the pose depends on progress alone.
        var p = board ? Base(look, st, 0f) : Stand();
        // Reaches 1 at u = 0.12, holds it until 0.55 and is back at 0 by 0.85. In a normal jump of
        // 4.8 s played at 5.25 that is about 0.11 s, 0.50 s and 0.78 s of real time. The arguments
        // leave the range 0 to 1, so this relies on SmoothStep holding its end values.
        float up = Ease.SmoothStep(u / 0.12f) * (1f - Ease.SmoothStep((u - 0.55f) / 0.3f)); // 0 → 1 → 0
        // The first number of each Lerp repeats the Look.Skis stance in Base, so that up = 0 is
        // the plain riding pose. Change the stance there and these must follow, or the jump starts
        // and ends with a snap.
        if (board)
        {
            // grab the board
            p.spinePitch = Lerp(10f, 45f, up);
            p.shinL = Lerp(48f, 100f, up); p.shinR = Lerp(42f, 95f, up);
            p.legLPitch = Lerp(-28f, -75f, up); p.legRPitch = Lerp(-20f, -70f, up);
            p.armRPitch = Lerp(10f, -30f, up); p.armRRoll = Lerp(40f, 15f, up); p.foreR = Lerp(-25f, -5f, up);
            // A full spin about the upright axis between u = 0.12 and 0.57, starting at the
            // stance's own 28 degrees. It ends at 388, the same direction as 28, so no turn back
            // is needed.
            if (flip) p.hipsYaw = 28f + 360f * Ease.SmoothStep((u - 0.12f) / 0.45f);
        }
        else if (split)
        {
            // Left leg forward and right leg back, with the arms opposed to the legs as in a
            // stride.
            p.legLPitch = -70f * up; p.legRPitch = 45f * up;
            p.shinL = 10f; p.shinR = 35f * up + 5f;
            p.armLPitch = -100f * up; p.armRPitch = 40f * up; p.armLRoll = -20f; p.armRRoll = 30f * up + 8f;
            p.spinePitch = 10f * up;
        }
        else
        {
            // A tuck with both knees up. The two sides differ by 5 degrees at the thighs and
            // knees, so the pose is not perfectly mirrored.
            p.legLPitch = -85f * up; p.legRPitch = -80f * up;
            p.shinL = 4f + 110f * up; p.shinR = 4f + 105f * up;
            p.armLRoll = -8f - 70f * up; p.armRRoll = 8f + 70f * up;
            p.armLPitch = -30f * up; p.armRPitch = -30f * up;
            p.spinePitch = 25f * up;
            p.headPitch = -10f * up;
        }
        // A somersault instead of the board's spin. It runs from u = 0.12 to 0.57, so the body is
        // tucked for nearly all of it, and it stops at 360, which looks the same as 0 when the
        // next clip takes over.
        if (flip && !board) p.hipsPitch = 360f * Ease.SmoothStep((u - 0.12f) / 0.45f);
        // reach down for the ground at the end
        float land = Ease.SmoothStep((u - 0.75f) / 0.25f);
        // Added on top because landing starts at u = 0.75 while the tuck is still opening until
        // 0.85, and the two must overlap smoothly. The clip therefore ends in a slight crouch,
        // with the hips 0.08 lower, not in the pose it started from.
        p.legLPitch += -15f * land; p.legRPitch += -10f * land;
        p.shinL += 20f * land; p.shinR += 20f * land;
        p.hipsY += -0.08f * land;
        Apply(root, p);
    };

    /// <summary>Falling: arms up and flailing, legs still running.</summary>
    private static PoseFunction Fall(Look look, Style st, float length) => (root, t) =>
    {
        float u = U(t, length);
        // Riders keep their stance; others run 2.5 strides in the clip. Over 3.0 s that is 1.2 s a
        // stride, the pace of the run loop.
        var p = look is Look.Skis or Look.SkisMagnet ? Base(look, st, 0f) : Stride(st, Tau * 2.5f * u);
        // Three flails per clip. Both arms add it with the same sign, so they sway together, and
        // it is back at 0 at the end.
        float w = MathF.Sin(Tau * 3f * u);
        p.armLRoll = -125f + 18f * w; p.armRRoll = 125f + 18f * w;
        p.armLPitch = -15f; p.armRPitch = -15f;
        p.foreL = -20f; p.foreR = -20f;
        p.spinePitch = -4f;
        p.headPitch = 8f;
        // The flailing above has overwritten the right arm, so the magnet hold from Base is put
        // back. Keep the three numbers equal to those in Base.
        if (look is Look.Magnet or Look.SkisMagnet) { p.armRPitch = -80f; p.armRRoll = 6f; p.foreR = -12f; }
        Apply(root, p);
    };

    /// <summary>The tucked forward roll along the ground.</summary>
    private static PoseFunction RollTuck(Look look, Style st, float length) => (root, t) =>
    {
        float u = U(t, length);
        // Down by u = 0.12, held until 0.85 and up again at 1. In the 2.4 s clip that means tucked
        // from 0.29 s to 2.04 s.
        float down = Ease.SmoothStep(u / 0.12f) * (1f - Ease.SmoothStep((u - 0.85f) / 0.15f));
        bool board = look is Look.Skis or Look.SkisMagnet;
        var p = board ? Base(look, st, 0f) : Stand();
        p.hipsY += -0.48f * down;
        p.spinePitch = 55f * down;
        p.headPitch = 30f * down;
        // Starts from the pose's own angles, so the same lines serve both the standing and the
        // board stance, and the legs return to whichever one it was.
        p.legLPitch = Lerp(p.legLPitch, -105f, down); p.legRPitch = Lerp(p.legRPitch, -100f, down);
        p.shinL = Lerp(p.shinL, 130f, down); p.shinR = Lerp(p.shinR, 125f, down);
        p.armLPitch = -65f * down; p.armRPitch = -65f * down;
        p.foreL = -95f * down; p.foreR = -95f * down;
        // The turn ends at u = 0.12 + 0.68 = 0.80, just before the body opens at 0.85, so it never
        // unfolds upside down. On the board there is no somersault, only a crouch.
        if (!board) p.hipsPitch = 360f * Ease.SmoothStep((u - 0.12f) / 0.68f);
        Apply(root, p);
    };

    /// <summary>A low slide on the back, feet first.</summary>
    private static PoseFunction RollSlide(Style st, float length) => (root, t) =>
    {
        float u = U(t, length);
        float down = Ease.SmoothStep(u / 0.12f) * (1f - Ease.SmoothStep((u - 0.85f) / 0.15f));
        // A stride frozen at a quarter turn, with the left leg forward. Each part below moves away
        // from it and back by the same amount, so the slide ends as it began.
        var p = Stride(st, Tau * 0.25f);
        // Lowers the hips from -0.04 to -0.62, that is from 0.91 to 0.33 above the feet.
        p.hipsY = Lerp(p.hipsY, -0.62f, down);
        p.spinePitch = Lerp(p.spinePitch, -45f, down);
        p.headPitch = Lerp(p.headPitch, 25f, down);
        p.legLPitch = Lerp(p.legLPitch, -85f, down); p.legRPitch = Lerp(p.legRPitch, -60f, down);
        p.shinL = Lerp(p.shinL, 8f, down); p.shinR = Lerp(p.shinR, 60f, down);
        p.armLPitch = Lerp(p.armLPitch, 35f, down); p.armRPitch = Lerp(p.armRPitch, 35f, down);
        p.armLRoll = Lerp(p.armLRoll, -30f, down); p.armRRoll = Lerp(p.armRRoll, 30f, down);
        Apply(root, p);
    };

    /// <summary>
    /// Standing in the menu, swaying gently. The sway makes one full cycle in the clip.
    /// </summary>
    private static PoseFunction Idle(float length) => (root, t) =>
    {
        float ph = Tau * U(t, length);
        var p = Stand();
        p.spinePitch = 2f * MathF.Sin(ph);
        p.hipsRoll = 2.5f * MathF.Sin(ph);
        // At half rate the sine makes only half a wave, so the head turns to one side, reaches 10
        // degrees in mid-clip and is back at 0 at the end, level with the start.
        p.headYaw = 10f * MathF.Sin(ph * 0.5f);
        p.armLRoll = -8f - 3f * MathF.Sin(ph);
        p.armRRoll = 8f + 3f * MathF.Sin(ph);
        Apply(root, p);
    };

    /// <summary>
    /// Greets with the right arm held up while the rest of the body stands still.
    /// </summary>
    private static PoseFunction Wave(float length) => (root, t) =>
    {
        float ph = Tau * U(t, length);
        var p = Stand();
        p.armRRoll = 150f;
        // Two waves per clip, the forearm moving between -60 and -10 degrees.
        p.foreR = -35f + 25f * MathF.Sin(ph * 2f);
        p.headYaw = -10f;
        p.hipsRoll = -2f;
        Apply(root, p);
    };

    /// <summary>Startled: hands to the head, then off into a run.</summary>
    private static PoseFunction OhNo(Style st, float length) => (root, t) =>
    {
        float u = U(t, length);
        // Hands reach the head by u = 0.2, stay until 0.55 and are released by 0.80, while the run
        // blends in from 0.55 to 0.85. In the 1.2 s clip the letting go starts at 0.66 s.
        float shock = Ease.SmoothStep(u / 0.2f) * (1f - Ease.SmoothStep((u - 0.55f) / 0.25f));
        // Two whole strides, so at u = 1 the phase is back at a cycle's start. The last pose is
        // then the first one of the normal run loop, and the run can follow without a jump.
        var run = Stride(st, Tau * 2f * u);
        var p = Stand();
        float go = Ease.SmoothStep((u - 0.55f) / 0.3f);
        // Blended before the arms are raised, so the hands come down into the running arms rather
        // than into the standing ones.
        p = Blend(p, run, go);
        p.armLPitch = Lerp(p.armLPitch, -150f, shock); p.armRPitch = Lerp(p.armRPitch, -150f, shock);
        p.armLRoll = Lerp(p.armLRoll, -40f, shock); p.armRRoll = Lerp(p.armRRoll, 40f, shock);
        p.foreL = Lerp(p.foreL, -120f, shock); p.foreR = Lerp(p.foreR, -120f, shock);
        p.spinePitch += -15f * shock;
        p.headPitch += -15f * shock;
        Apply(root, p);
    };

    /// <summary>
    /// Mixes two poses field by field. A field left out would silently become 0 in each blended
    /// pose. Angles are mixed as plain numbers without taking the short way round, so 350 to 10
    /// would pass through 180; the poses blended here stay well within half a turn.
    /// </summary>
    private static Pose Blend(in Pose a, in Pose b, float u) => new()
    {
        hipsX = Lerp(a.hipsX, b.hipsX, u), hipsY = Lerp(a.hipsY, b.hipsY, u),
        hipsPitch = Lerp(a.hipsPitch, b.hipsPitch, u), hipsYaw = Lerp(a.hipsYaw, b.hipsYaw, u), hipsRoll = Lerp(a.hipsRoll, b.hipsRoll, u),
        spinePitch = Lerp(a.spinePitch, b.spinePitch, u), spineYaw = Lerp(a.spineYaw, b.spineYaw, u), spineRoll = Lerp(a.spineRoll, b.spineRoll, u),
        headPitch = Lerp(a.headPitch, b.headPitch, u), headYaw = Lerp(a.headYaw, b.headYaw, u),
        armLPitch = Lerp(a.armLPitch, b.armLPitch, u), armLRoll = Lerp(a.armLRoll, b.armLRoll, u),
        armRPitch = Lerp(a.armRPitch, b.armRPitch, u), armRRoll = Lerp(a.armRRoll, b.armRRoll, u),
        foreL = Lerp(a.foreL, b.foreL, u), foreR = Lerp(a.foreR, b.foreR, u),
        legLPitch = Lerp(a.legLPitch, b.legLPitch, u), legLRoll = Lerp(a.legLRoll, b.legLRoll, u),
        legRPitch = Lerp(a.legRPitch, b.legRPitch, u), legRRoll = Lerp(a.legRRoll, b.legRRoll, u),
        shinL = Lerp(a.shinL, b.shinL, u), shinR = Lerp(a.shinR, b.shinR, u),
        footL = Lerp(a.footL, b.footL, u), footR = Lerp(a.footR, b.footR, u),
    };

    /// <summary>The crash poses: knocked back, thrown forward, spun towards the camera, caught.</summary>
    public enum Crash { Front, Back, BackScene, Catch }

    /// <summary>
    /// One crash for each kind, starting from standing, not from the running stride.
    /// </summary>
    private static PoseFunction Die(Style st, float length, Crash kind) => (root, t) =>
    {
        float u = U(t, length);
        // The blow is over after 35% of the clip, 1.05 s of 3.0 s, and the pose is then held. This
        // relies on OutQuad staying at 1 for arguments above 1.
        float hit = Ease.OutQuad(u / 0.35f);
        var p = Stand();
        switch (kind)
        {
            // Falls on the back: the hips tip to -82 degrees and sink to 0.95 - 0.72 = 0.23.
            case Crash.Front:
                p.hipsPitch = -82f * hit;
                p.hipsY = -0.72f * hit;
                p.armLRoll = -80f * hit; p.armRRoll = 80f * hit;
                p.legLPitch = -25f * hit; p.shinL = 30f * hit;
                p.headPitch = 20f * hit;
                break;
            // Falls on the face with the arms stretched ahead; the hips end at 0.20.
            case Crash.Back:
                p.hipsPitch = 85f * hit;
                p.hipsY = -0.75f * hit;
                p.armLPitch = -150f * hit; p.armRPitch = -140f * hit;
                p.legRPitch = 20f * hit; p.shinR = 40f * hit;
                p.headPitch = -35f * hit;
                break;
            // Turns half round while tipping back. The arms are not scaled by the blow, so they
            // are spread from the first frame and keep waving, two waves in the clip, after the
            // body has settled.
            case Crash.BackScene:
                p.hipsYaw = 180f * hit;
                p.hipsPitch = -55f * hit;
                p.hipsY = -0.5f * hit;
                p.armLRoll = -120f + 30f * MathF.Sin(Tau * 2f * u); p.armRRoll = 120f - 30f * MathF.Sin(Tau * 2f * u);
                p.legLPitch = -40f * hit; p.legRPitch = 20f * hit;
                break;
            default:
                // hands up, then down on the knees
                float kneel = Ease.SmoothStep((u - 0.3f) / 0.4f);
                // The arms follow the blow and are up by u = 0.35, while the kneeling runs from
                // 0.3 to 0.7, so the two gestures come one after the other with a small overlap.
                p.armLRoll = -165f * hit; p.armRRoll = 165f * hit;
                p.foreL = -20f; p.foreR = -20f;
                // The left thigh goes level with its shin upright, the right thigh stays nearly
                // straight down with its shin folded back: a kneel on the right knee.
                p.legLPitch = -90f * kneel; p.legRPitch = -5f * kneel;
                p.shinL = 90f * kneel; p.shinR = 95f * kneel;
                p.hipsY = -0.42f * kneel;
                p.headPitch = 25f * kneel;
                break;
        }
        Apply(root, p);
    };

    /// <summary>Running and looking back over a shoulder at the chaser.</summary>
    private static PoseFunction LookBack(Style st, float length, bool left) => (root, t) =>
    {
        float u = U(t, length);
        // Three whole strides, so the clip starts and ends at the same point of the stride.
        var p = Stride(st, Tau * 3f * u);
        float look = Ease.Bump(u);
        // The head is set, since the stride leaves its yaw at 0, but the spine is added to keep
        // the stride's twist. With the bump at 1 they give 75 + 30 = 105 degrees, past the
        // shoulder.
        p.headYaw = (left ? 75f : -75f) * look;
        p.spineYaw += (left ? 30f : -30f) * look;
        Apply(root, p);
    };

    /// <summary>Hop onto the board.</summary>
    private static PoseFunction CallSkis(Style st, float length) => (root, t) =>
    {
        float u = U(t, length);
        float hop = Ease.Bump(u / 0.6f);
        // The running pose has become the riding stance by half the clip, and the hop ends at 60%,
        // 0.9 s of 1.5 s. What is left is the board stance at phase 0, the first pose of the
        // board's run loop.
        var p = Blend(Stride(st, Tau * u), Base(Look.Skis, st, 0f), Ease.SmoothStep(u / 0.5f));
        p.hipsY += 0.45f * hop;
        p.shinL += 50f * hop; p.shinR += 50f * hop;
        p.legLPitch += -30f * hop; p.legRPitch += -30f * hop;
        Apply(root, p);
    };

    /// <summary>Hanging from the balloon basket: rising (up), coming down (down) or riding (driver).</summary>
    private static PoseFunction Balloon(float length, int phase) => (root, t) =>
    {
        float u = U(t, length);
        // The phase here is a code, not an angle: 0 takes hold during the first half, 1 lets go
        // during the second half, and any other value hangs throughout.
        float hang = phase == 0 ? Ease.SmoothStep(u / 0.5f) : phase == 1 ? 1f - Ease.SmoothStep((u - 0.5f) / 0.5f) : 1f;
        // Whole swings, two or, for the driver, one, so the legs are level at both ends. The rise
        // ends in the pose in which the ride and the descent begin, so the three can follow one
        // another.
        float swing = MathF.Sin(Tau * u * (phase == 2 ? 1f : 2f));
        var p = Blend(Stand(), new Pose
        {
            hipsY = 0.15f,
            armLRoll = -165f, armRRoll = 165f, foreL = -10f, foreR = -10f,
            legLPitch = 18f * swing, legRPitch = -18f * swing,
            shinL = 20f, shinR = 20f,
            headPitch = -15f,
        }, hang);
        Apply(root, p);
    };

    /// <summary>Riding the hoverboard along a side wall.</summary>
    private static PoseFunction WallRide(Look look, Style st, float length, bool left) => (root, t) =>
    {
        float u = U(t, length);
        var p = Base(look, st, Tau * u);
        float tilt = 35f * Ease.Bump(u);
        // The sign is the reverse of a side step's: on the left the hips roll negative, by 35 with
        // the bump at 1.
        p.hipsRoll += left ? -tilt : tilt;
        // Brings in the arm on the side of the wall, for example the left from about -40 to -10;
        // the other keeps its balance pose.
        p.armLRoll += left ? 30f * Ease.Bump(u) : 0f;
        p.armRRoll -= left ? 0f : 30f * Ease.Bump(u);
        Apply(root, p);
    };

    /// <summary>Coming down from a flight: arms out, then landing on bent knees.</summary>
    private static PoseFunction FlightLanding(Look from, Style st, float length) => (root, t) =>
    {
        float u = U(t, length);
        // Leaves the flying pose during the first 40% of the clip; the knee bend comes in the
        // remaining 60%. The bump's argument is negative until then, so this relies on Bump giving
        // 0 below its range.
        var p = Blend(Base(from, st, 0f), Stand(), Ease.SmoothStep(u / 0.4f));
        float land = Ease.Bump((u - 0.4f) / 0.6f);
        p.armLRoll += -70f * land; p.armRRoll += 70f * land;
        p.shinL += 50f * land; p.shinR += 50f * land;
        p.legLPitch += -30f * land; p.legRPitch += -30f * land;
        // Dips the hips to 0.77 with the bump at 1, then lets them rise, so the clip ends
        // standing.
        p.hipsY += -0.18f * land;
        Apply(root, p);
    };

    // ---- the clip sets ----

    private static AnimationClip Clip(string prefix, string name, float length, PoseFunction pose, bool loop) =>
        new(prefix + "." + name, length, pose, loop ? WrapMode.Loop : WrapMode.Once);

    /// <summary>Makes every clip of a runner and puts it in the runner's clip fields.</summary>
    public static void AssignRunnerClips(HeroController h, string prefix, Style st)
    {
        // These helpers pass one length to both the clip and its pose function, so the two can't
        // drift apart. Only Run makes looping clips.
        AnimationClip Run(string n, Look l) => Clip(prefix, n, RunLength, Loop(l, st, RunLength), true);
        AnimationClip Side(string n, Look l, bool left) => Clip(prefix, n, SideStepLength, SideStep(l, st, SideStepLength, left), false);
        AnimationClip JumpC(string n, Look l, float len, bool split, bool flip) => Clip(prefix, n, len, Jump(l, st, len, split, flip), false);
        AnimationClip FallC(string n, Look l) => Clip(prefix, n, FallLength, Fall(l, st, FallLength), false);
        AnimationClip Tuck(string n, Look l) => Clip(prefix, n, RollLength, RollTuck(l, st, RollLength), false);

        h.aniRunNormal = Run("runNormal", Look.Normal);
        h.aniRunMagnet = Run("runMagnet", Look.Magnet);
        h.aniRunSkis = Run("runSkis", Look.Skis);
        h.aniRunSkisMagnet = Run("runSkisMagnet", Look.SkisMagnet);
        h.aniRunRocket = Run("runRocket", Look.Rocket);
        h.aniRunRocketMagnet = Run("runRocketMagnet", Look.RocketMagnet);
        h.aniRunCable = Run("runCable", Look.Cable);
        h.aniRunCableMagnet = Run("runCableMagnet", Look.CableMagnet);
        h.aniRunJumper = Run("runJumper", Look.Jumper);
        // Does not use the Run helper because the clip length and the stride length differ and it
        // plays once.
        h.aniRunBonus = Clip(prefix, "runBonus", DieLength, Loop(Look.Bonus, st, RunLength), false);

        h.aniLeftNormal = Side("leftNormal", Look.Normal, true);
        h.aniRightNormal = Side("rightNormal", Look.Normal, false);
        h.aniLeftMagnet = Side("leftMagnet", Look.Magnet, true);
        h.aniRightMagnet = Side("rightMagnet", Look.Magnet, false);
        h.aniLeftSkis = Side("leftSkis", Look.Skis, true);
        h.aniRightSkis = Side("rightSkis", Look.Skis, false);
        h.aniLeftSkisMagnet = Side("leftSkisMagnet", Look.SkisMagnet, true);
        h.aniRightSkisMagnet = Side("rightSkisMagnet", Look.SkisMagnet, false);
        h.aniLeftRocket = Side("leftRocket", Look.Rocket, true);
        h.aniRightRocket = Side("rightRocket", Look.Rocket, false);
        h.aniLeftRocketMagnet = Side("leftRocketMagnet", Look.RocketMagnet, true);
        h.aniRightRocketMagnet = Side("rightRocketMagnet", Look.RocketMagnet, false);
        h.aniLeftCable = [Side("leftCable", Look.Cable, true)];
        h.aniRightCable = [Side("rightCable", Look.Cable, false)];
        h.aniLeftCableMagnet = [Side("leftCableMagnet", Look.CableMagnet, true)];
        h.aniRightCableMagnet = [Side("rightCableMagnet", Look.CableMagnet, false)];

        h.aniLeftSkisWall = Clip(prefix, "leftSkisWall", WallLength, WallRide(Look.Skis, st, WallLength, true), false);
        h.aniRightSkisWall = Clip(prefix, "rightSkisWall", WallLength, WallRide(Look.Skis, st, WallLength, false), false);
        h.aniLeftSkisWallMagnet = Clip(prefix, "leftSkisWallMagnet", WallLength, WallRide(Look.SkisMagnet, st, WallLength, true), false);
        h.aniRightSkisWallMagnet = Clip(prefix, "rightSkisWallMagnet", WallLength, WallRide(Look.SkisMagnet, st, WallLength, false), false);

        // Both variants share one length, so either of them fits the same time in the air; a
        // variant added here should keep to it.
        h.aniJumpNormal = [JumpC("jumpNormal", Look.Normal, JumpLength, false, false), JumpC("jumpNormalSplit", Look.Normal, JumpLength, true, false)];
        h.aniJumpPower = [JumpC("jumpPower", Look.Normal, PowerJumpLength, false, true)];
        h.aniJumpMagnet = [JumpC("jumpMagnet", Look.Magnet, JumpLength, false, false)];
        h.aniJumpMagnetPower = [JumpC("jumpMagnetPower", Look.Magnet, PowerJumpLength, false, true)];
        h.aniJumpSkis = [JumpC("jumpSkis", Look.Skis, JumpLength, false, false)];
        // The board's power jumps are shorter than those on foot, so their spin is over after 0.57
        // × 7.4 = 4.2 s of clip time instead of 4.8 s.
        h.aniJumpSkisPower = [JumpC("jumpSkisPower", Look.Skis, SkisPowerJumpLength, false, true)];
        h.aniJumpSkisMagnet = [JumpC("jumpSkisMagnet", Look.SkisMagnet, JumpLength, false, false)];
        h.aniJumpSkisMagnetPower = [JumpC("jumpSkisMagnetPower", Look.SkisMagnet, SkisPowerJumpLength, false, true)];

        h.aniFallNormal = FallC("fallNormal", Look.Normal);
        h.aniFallMagnet = FallC("fallMagnet", Look.Magnet);
        h.aniFallSkis = FallC("fallSkis", Look.Skis);
        h.aniFallSkisMagnet = FallC("fallSkisMagnet", Look.SkisMagnet);
        h.aniFallRocket = Clip(prefix, "fallRocket", LandingLength, FlightLanding(Look.Rocket, st, LandingLength), false);
        h.aniFallJumper = Clip(prefix, "fallJumper", LandingLength, FlightLanding(Look.Jumper, st, LandingLength), false);
        h.aniFallCable = Clip(prefix, "fallCable", LandingLength, FlightLanding(Look.Cable, st, LandingLength), false);

        // The tuck and the slide have the same length and the same timing for going down and
        // getting up, so they are interchangeable.
        h.aniDownNormal = [Tuck("downNormal", Look.Normal), Clip(prefix, "downNormalSlide", RollLength, RollSlide(st, RollLength), false)];
        h.aniDownMagnet = [Tuck("downMagnet", Look.Magnet)];
        h.aniDownSkis = [Tuck("downSkis", Look.Skis)];
        h.aniDownSkisMagnet = [Tuck("downSkisMagnet", Look.SkisMagnet)];

        h.aniDieFront = Clip(prefix, "dieFront", DieLength, Die(st, DieLength, Crash.Front), false);
        h.aniDieBack = Clip(prefix, "dieBack", DieLength, Die(st, DieLength, Crash.Back), false);
        h.aniDieBackScene = Clip(prefix, "dieBackScene", DieLength, Die(st, DieLength, Crash.BackScene), false);
        h.aniDieCatch = Clip(prefix, "dieCatch", DieLength, Die(st, DieLength, Crash.Catch), false);

        // The last argument picks the stage: 0 rising, 1 coming down, 2 riding. Only the ride
        // loops.
        h.aniMoveUp = Clip(prefix, "balloonUp", BalloonLength, Balloon(BalloonLength, 0), false);
        h.aniMoveDown = Clip(prefix, "balloonDown", BalloonLength, Balloon(BalloonLength, 1), false);
        h.aniDriver = Clip(prefix, "balloonDriver", BalloonLength, Balloon(BalloonLength, 2), true);

        h.aniIdleMenu = Clip(prefix, "idleMenu", IdleLength, Idle(IdleLength), true);
        h.aniActionMenu = Clip(prefix, "actionMenu", ActionLength, Wave(ActionLength), true);
        h.aniOhNoMenu = Clip(prefix, "ohNoMenu", OhNoLength, OhNo(st, OhNoLength), false);
        h.aniSideLeft = Clip(prefix, "seeSideLeft", LookBackLength, LookBack(st, LookBackLength, true), false);
        h.aniSideRight = Clip(prefix, "seeSideRight", LookBackLength, LookBack(st, LookBackLength, false), false);
        h.aniCallSkis = Clip(prefix, "callSkis", CallSkisLength, CallSkis(st, CallSkisLength), false);
    }

    /// <summary>The chaser's clips: run, jump, fall, stand, catch and the idle before the start.</summary>
    public static (AnimationClip run, AnimationClip jump, AnimationClip fall, AnimationClip stand, AnimationClip attack, AnimationClip idle)
        ChaserClips(string prefix, Style st)
    {
        var run = Clip(prefix, "run", RunLength, Loop(Look.Normal, st, RunLength), true);
        // The chaser's own lengths are literals given twice, to the clip and to the pose function;
        // change both together. This jump always uses the split.
        var jump = Clip(prefix, "jump", 1.2f, Jump(Look.Normal, st, 1.2f, true, false), false);
        var fall = Clip(prefix, "fall", 1.0f, Fall(Look.Normal, st, 1.0f), false);
        var stand = Clip(prefix, "stand", 2.0f, (root, t) =>
        {
            // hands on the hips, catching breath
            var p = Stand();
            p.armLRoll = -35f; p.armRRoll = 35f; p.foreL = -95f; p.foreR = -95f;
            // Reads the time directly instead of the progress: one breath a second, the spine
            // moving between 4 and 12 degrees, two breaths in the 2.0 s clip.
            p.spinePitch = 8f + 4f * MathF.Sin(Tau * t / 1.0f);
            Apply(root, p);
        }, false);
        var attack = Clip(prefix, "attack", 1.5f, (root, t) =>
        {
            // lunge forward with both arms out
            float u = U(t, 1.5f);
            // A fixed mix, 70% stride and 30% standing, gives the unmoving base; only the parts
            // set below are animated.
            var p = Blend(Stride(st, 0f), Stand(), 0.3f);
            // Fully stretched after 0.4 × 1.5 = 0.6 s, then held to the end.
            float reach = Ease.OutQuad(u / 0.4f);
            p.armLPitch = -95f * reach; p.armRPitch = -95f * reach;
            p.spinePitch = 10f + 25f * reach;
            p.legLPitch = -35f * reach; p.shinL = 40f * reach;
            Apply(root, p);
        }, false);
        var idle = Clip(prefix, "idle", IdleLength, (root, t) =>
        {
            // arms crossed, tapping a foot
            float ph = Tau * U(t, IdleLength);
            var p = Stand();
            p.armLPitch = -55f; p.armRPitch = -55f; p.armLRoll = 25f; p.armRRoll = -25f;
            p.foreL = -100f; p.foreR = -100f;
            // Only the positive half of each wave lifts the foot, so it rests flat in between:
            // three taps per clip, one a second.
            p.footR = -15f * MathF.Max(0f, MathF.Sin(ph * 3f));
            p.headYaw = 8f * MathF.Sin(ph);
            Apply(root, p);
        }, true);
        return (run, jump, fall, stand, attack, idle);
    }
}
