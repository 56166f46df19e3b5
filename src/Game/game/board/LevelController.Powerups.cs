using System.Numerics;
using Cairnix.UI;
using Engine.Routines;
using Engine.Timing;

namespace Cairnix;

// Oil, glue and organize: bought from the HUD's buttons, applied to the board.
public sealed partial class LevelController
{
    private const float OrganizeSeconds = 0.5f;

    private static readonly WaitForSeconds OrganizeResumeDelay = new(0.3f);

    /// <summary>A power-up button's accepted press: apply the power-up, pay its price, start its countdown.</summary>
    public void PowerUp_OnClicked(PowerUpData data)
    {
        SetPowerup(new Powerup(data.type));
        UserData.AddGems(-data.price);
        Hud.StartPowerUpTimer(data.type);
    }

    /// <summary>Reports and applies a power-up; a Bomb waits in <see cref="currentPowerup"/> for a block instead.</summary>
    public void SetPowerup(Powerup powerup)
    {
        ArgumentNullException.ThrowIfNull(powerup);
        AppController.TrackPowerup(powerup.Type, false);
        _powerUps.currentPowerup = powerup;
        if (powerup.Type != PowerupType.Bomb)
        {
            powerup.ActivatePowerup(null);
            _powerUps.currentPowerup = null;
        }
    }

    /// <summary>Oil: for its duration of play, swipes no longer drag the neighbours.</summary>
    public void SetSlick()
    {
        // Shown before the routine's first pass, which hides it again at once outside play.
        _powerUps.slickDuration = Tuning.slickDuration;
        Environment.ShowOil();
        StartRoutine(SlickRoutine());
    }

    /// <summary>Glue: for its duration of play, blocks cannot slide sideways or turn.</summary>
    public void SetSuperGlue()
    {
        _powerUps.superGlueDuration = Tuning.superGlueDuration;
        StartRoutine(SuperGlueRoutine());
    }

    /// <summary>Straightens the column unless that is already under way.</summary>
    public void SetOrganize(bool isLevelUp)
    {
        if (_powerUps.organizeDuration == 0f)
        {
            StartRoutine(OrganizeRoutine(isLevelUp));
        }
    }

    /// <summary>A one-shot straightening request to every block, without pausing the board.</summary>
    public void StartOrganize(bool isLevelUp)
    {
        var items = _column.items;
        _column.Sort();
        for (var i = 0; i < items.Count; i++)
        {
            if (Exists(items[i]))
            {
                items[i].PlayParticleSparkle();
                items[i].SetShouldOrganize(isLevelUp);
            }
        }
    }

    public void SetItemsInteractable()
    {
        var items = _column.items;
        for (var i = 0; i < items.Count; i++)
        {
            items[i].SetInteractable();
        }
    }

    public void SetItemsUninteractable()
    {
        var items = _column.items;
        for (var i = 0; i < items.Count; i++)
        {
            items[i].SetUninteractable();
        }
    }

    /// <summary>Counts the oil down in play frames; leaving play ends it at once, a frozen pause only stops it.</summary>
    private IEnumerator<object?> SlickRoutine()
    {
        var timers = _powerUps;
        while (PlayGoesOn && timers.slickDuration > 0f)
        {
            timers.slickDuration -= Time.DeltaTime;
            yield return null;
        }

        timers.slickDuration = 0f;
        Environment.HideOil();
    }

    private IEnumerator<object?> SuperGlueRoutine()
    {
        var timers = _powerUps;
        while (PlayGoesOn && timers.superGlueDuration > 0f)
        {
            timers.superGlueDuration -= Time.DeltaTime;
            yield return null;
        }

        timers.superGlueDuration = 0f;
        var items = _column.items;
        for (var i = 0; i < items.Count; i++)
        {
            items[i].HideGlue();
        }
    }

    /// <summary>
    /// Pauses the frame step, lets every block slide to its slot for half a second of play, then
    /// gives the landed blocks their physics back and resumes the board 0.3 s later.
    /// </summary>
    private IEnumerator<object?> OrganizeRoutine(bool isLevelUp)
    {
        var timers = _powerUps;
        var items = _column.items;
        timers.disableSwipe = true;
        timers.organizeDuration = OrganizeSeconds;
        if (particleOrganizeGroundBeam is { } beam)
        {
            beam.GameObject.SetActive(true);
            beam.Play();
        }

        if (particleOrganizeSpiralTrail is { } trail)
        {
            // Off and on again restarts the trail.
            trail.GameObject.SetActive(false);
            trail.GameObject.SetActive(true);
        }

        _column.Sort();
        for (var i = 0; i < items.Count; i++)
        {
            items[i].PlayParticleSparkle();
        }

        while (PlayGoesOn && timers.organizeDuration > 0f)
        {
            for (var i = 0; i < items.Count; i++)
            {
                items[i].SetShouldOrganize(isLevelUp);
            }

            timers.organizeDuration -= Time.DeltaTime;
            yield return null;
        }

        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.IsNewSpawn)
            {
                continue;
            }

            if (item.RigidBody is { } body)
            {
                body.IsKinematic = false;
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }

            item.Collider.Enabled = true;
        }

        timers.organizeDuration = 0f;
        yield return OrganizeResumeDelay;
        timers.disableSwipe = false;
    }
}
