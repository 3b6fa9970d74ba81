using System.Globalization;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Physics;
using MergeTurrets.Engine.Rendering;
using MergeTurrets.Engine.Tweening;
using PelkoGames;

namespace MergeTurrets.Balls;

/// <summary>
/// A multiplier obstacle of a map: a round bumper that multiplies the value of every live ball
/// bouncing on it, once per contact, by the factor of its record. The bumper punches and
/// flashes, and a ring bursts out of it, whenever it multiplies; its face shows the factor.
/// </summary>
public sealed class MultiplyObstacle : Behaviour
{
    // ---- set in the scene (the obstacle template) ----
    /// <summary>The part that is punched on a hit (the bumper with its label).</summary>
    public Transform? visual;
    /// <summary>The normal look and the flash look, shown one at a time.</summary>
    public GameObject? defaultLook;
    public GameObject? hitLook;
    /// <summary>The factor written on the bumper ("×2").</summary>
    public Board.WorldLabel? factorLabel;
    /// <summary>The ring that bursts out of the bumper when it multiplies.</summary>
    public ShapeRenderer? burst;
    public float hitRoutineTime = 0.1f;
    public float burstTime = 0.35f;
    public float burstScale = 2.2f;

    /// <summary>The record this obstacle stands for (set by the map loader).</summary>
    public Multiplier data = new();

    /// <summary>Contacts that multiplied a ball since the obstacle was built.</summary>
    public int Hits { get; private set; }

    private float flashLeft;
    private float burstAge = float.MaxValue;

    public void Initialize(Multiplier record)
    {
        data = record ?? new Multiplier();
        if (factorLabel is not null) factorLabel.Text = FactorText(data.GetMultiplyAmount());
    }

    /// <summary>"×2", "×1.5", "×1.75": the factor as a player reads it.</summary>
    public static string FactorText(float factor) =>
        "×" + Math.Round(factor, 2).ToString("0.##", CultureInfo.InvariantCulture);

    protected override void OnEnable()
    {
        ShowFlash(false);
        if (burst is not null) burst.GameObject.SetActive(false);
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var other = collision.GameObject;
        if (!other.CompareTag(Tag.BALL)) return;
        // Only an ordinary ball itself (not a part of one, not the special ball) is multiplied.
        var ball = other.GetComponent<BallNew>();
        if (ball is null) return;
        ball.OnMultiplierHit(data.GetMultiplyAmount());
        Hits++;
        CollisionVisuals();
    }

    /// <summary>The punch, the flash and the burst ring.</summary>
    public void CollisionVisuals()
    {
        if (visual is not null)
        {
            visual.DoComplete();
            visual.DoPunchScale(new System.Numerics.Vector3(0.25f, 0.25f, 0.25f), hitRoutineTime, 10, 1f);
        }
        ShowFlash(true);
        flashLeft = hitRoutineTime;
        if (burst is not null)
        {
            burstAge = 0f;
            burst.GameObject.SetActive(true);
            ApplyBurst();
        }
    }

    protected override void Update()
    {
        if (flashLeft > 0f)
        {
            flashLeft -= Time.DeltaTime;
            if (flashLeft <= 0f) ShowFlash(false);
        }
        if (burst is not null && burstAge < burstTime)
        {
            burstAge += Time.DeltaTime;
            if (burstAge >= burstTime) burst.GameObject.SetActive(false);
            else ApplyBurst();
        }
    }

    private void ApplyBurst()
    {
        if (burst is null) return;
        float t = Math.Clamp(burstAge / burstTime, 0f, 1f);
        float eased = 1f - (1f - t) * (1f - t);
        float s = 1f + (burstScale - 1f) * eased;
        burst.Transform.LocalScale = new System.Numerics.Vector3(s, s, s);
        burst.Alpha = 1f - t;
    }

    private void ShowFlash(bool on)
    {
        defaultLook?.SetActive(!on);
        hitLook?.SetActive(on);
    }
}
