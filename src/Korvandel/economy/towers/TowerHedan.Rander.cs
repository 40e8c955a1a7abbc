/*
 * Turns the silo's state changes into animation, movement and sound. CheckAttack calls ShowPrepare
 * when charging begins, and Attack calls ShowLaunch, ShowFall and ShowExplosion as the state moves
 * on. These methods read simulation values such as targetPosition_Logic but write only fields
 * marked NotSimState. They share the missile's kept home position and a single running tween. Each
 * scene object is tested before use, so a missing one drops only its own part of the show.
 */
using System.Numerics;

/// <summary>
/// What the silo shows: the missile rising in "Hedan_1", leaving in "Hedan_2" with its flame and
/// launch sound, falling upside down onto the landing point, and the explosion. The sounds do
/// not ask the effect budget.
/// </summary>
public partial class TowerHedan
{
    public const string PrepareClip = "Hedan_1";
    public const string LaunchClip = "Hedan_2";
    private const float rander_FallHeight = 20f;
    private const float rander_LandHeight = -5f;
    private const float rander_ExplosionVolume = 0.4f;

    [NotSimState("where the missile waits in the silo")]
    private Vector3 rander_missileHome;

    [NotSimState("whether the missile's place in the silo was read")]
    private bool rander_homeKept;

    [NotSimState("the fall's drawn path")]
    private Vector3 rander_fallFrom;

    [NotSimState("the fall's drawn path")]
    private Vector3 rander_fallTo;

    [NotSimState("the fall's tween step, made once")]
    private Action<float>? rander_fallStep;

    [NotSimState("the running fall")]
    private Tween? rander_fall;

    private void ShowPrepare()
    {
        var missile = huojian;
        if (missile.IsAlive())
        {
            KeepMissileHome(missile);
            // A fall still running would go on writing the missile's position and pull it back out
            // of the silo.
            rander_fall?.Kill();
            missile.Transform.LocalPosition = rander_missileHome;
            missile.Transform.LocalRotation = Quaternion.Identity;
        }
        if (hedanAnimation.IsAlive())
            hedanAnimation.Play(PrepareClip);
    }

    private void ShowLaunch()
    {
        if (hedanAnimation.IsAlive())
            hedanAnimation.Play(LaunchClip);
        var source = SiloSource(ref audioSource_Penhuo, huojian);
        if (source != null && source.Clip != null)
            source.PlayOneShot(source.Clip, AudioManager.VolumeScale_Sound);
        if (huojian_penhuo.IsAlive())
        {
            huojian_penhuo.Stop();
            huojian_penhuo.Play();
        }
    }

    private void ShowFall()
    {
        if (hedanAnimation.IsAlive())
            hedanAnimation.Stop();
        var missile = huojian;
        if (!missile.IsAlive())
            return;
        KeepMissileHome(missile);
        // The landing point gives only X and Z; the drawn heights are fixed, so at p = 0.5 the
        // missile is at 20 + (-5 - 20) * 0.5 = 7.5.
        var landing = targetPosition_Logic.vec3;
        rander_fallFrom = new Vector3(landing.X, rander_FallHeight, landing.Z);
        rander_fallTo = new Vector3(landing.X, rander_LandHeight, landing.Z);
        missile.Transform.Rotation = Rotations.FromEuler(180, 0, 0);
        missile.Transform.Position = rander_fallFrom;
        // The step reads both ends from fields, not captured locals, so one delegate serves every
        // fall; set the fields before the tween starts.
        rander_fallStep ??= p =>
        {
            if (huojian.IsAlive())
                huojian.Transform.Position = Vector3.Lerp(rander_fallFrom, rander_fallTo, p);
        };
        rander_fall?.Kill();
        // Lasts as many fixed frames as Attack counts before the explosion, so the picture and the
        // hit stay together.
        rander_fall = Tweens.Start(missile, rander_fallStep, fallDownSpeed * GameData.g_fixFrameLen.single, 0, null);
    }

    private void ShowExplosion()
    {
        var fx = hedanBaozha;
        var source = SiloSource(ref audioSource_Baozha, fx.IsAlive() ? fx.GameObject : null);
        if (source != null && source.Clip != null)
            source.PlayOneShot(source.Clip, rander_ExplosionVolume * AudioManager.VolumeScale_Sound);
        if (huojian_penhuo.IsAlive())
            huojian_penhuo.Stop();
        if (fx.IsAlive())
        {
            fx.Position = targetPosition_Logic.vec3;
            fx.Stop();
            fx.Play();
        }
    }

    private void KeepMissileHome(GameObject missile)
    {
        // Only the first call reads the place: after a fall the missile lies at the landing point,
        // and reading again would lose its home.
        if (rander_homeKept)
            return;
        rander_missileHome = missile.Transform.LocalPosition;
        rander_homeKept = true;
    }

    // A source not set on the template is looked up on the object it plays from, once.
    private static AudioSource? SiloSource(ref AudioSource? source, GameObject? on)
    {
        // The ref stores a found source in the caller's field; while none is found, the next call
        // searches again.
        if (!source.IsAlive() && on.IsAlive())
            source = on.GetComponentInChildren<AudioSource>(true);
        return source.IsAlive() ? source : null;
    }
}
