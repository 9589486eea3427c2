/*
 * Shows particle bursts where the screen is touched, with two ways in for the normal burst and one
 * for the sparkle. While the park is idle, normal bursts come on the DrawNormalTopic request;
 * otherwise Update polls the pointers itself, and CheckHabitoryMainWorking keeps both paths from
 * answering one touch. DrawSparkle starts sparkleAppearAfterTimer, which both normal paths test
 * and Update counts down. The sparkle object is built by HabitoryLoadTapEffect, or found by name
 * among the children if a sparkle is drawn first.
 */
using System.Collections;
using System.Numerics;
using static Brennow.Settings;
using Engine;
using Engine.Bundles;
using Engine.Rendering;
using Tellun;

namespace Veko.Main;

/// <summary>
/// The bursts under the finger: a small normal burst for ordinary touches and a bigger sparkle burst
/// where a sparkle was caught. Right after a sparkle burst, normal bursts stay away for a moment.
/// </summary>
public sealed class TapEffect : Behaviour
{
    public enum EffectType
    {
        Normal = 0,
        Sparkle = 1,
    }

    public const string LoadTopic = "Main.Request.HabitoryLoadTapEffect";
    public const string DrawNormalTopic = AreaTapHandler.TapEffectTopic;
    public const string DrawSparkleTopic = "Main.Request.HabitoryDrawTapEffectSparkle";
    public const string SparkleObjectName = "SparkleTapEffect";
    public const float EffectZ = -9f;
    public const float SparkleSuppressSeconds = 0.6f;
    public const int NormalEmit = 7;
    public const int DefaultSparkleEmit = 15;

    public Camera? targetCamera;
    public GameObject? normalObj;
    public ParticleSystem? normalEffectMain;
    public ParticleSystem? normalEffectCircle;
    public GameObject? sparkleObj;
    public ParticleSystem? sparkleEffectMain, sparkleEffectCircle;
    public int sparkleEmitNumber = DefaultSparkleEmit;
    public float sparkleAppearAfterTimer;
    public string areaSparkleBundlename = "area_sparkle";
    /// <summary>
    /// True once the child has been searched for or the loaded burst is in place, so a missing
    /// child costs one search and not one for each sparkle.
    /// </summary>
    private bool sparkleLookedUp;

    protected override void Awake()
    {
        this.Subscribe(LoadTopic, () => StartRoutine(HabitoryLoadTapEffect(), nameof(HabitoryLoadTapEffect)));
        this.Subscribe(DrawNormalTopic, DrawNormalRequested);
        this.Subscribe<Vector3>(DrawSparkleTopic, DrawSparkle);
    }

    protected override void Start()
    {
        if (!targetCamera) targetCamera = Camera.main;
        if (!normalEffectMain) normalEffectMain = GetComponent<ParticleSystem>();
    }

    /// <summary>The park is idle: its own scene, no modal, no loading frame and no bun result on show.</summary>
    public static bool CheckHabitoryMainWorking() =>
        GameContext.currentScene == Scene.Main && GameContext.openModalCounter == 0 && !GameContext.backGroundFrameOn
        && !GameContext.tavomanCastResultProcessNow;

    protected override void Update()
    {
        // Each frame takes off its own length, so the last step may end a little below zero; that
        // is why the readers compare with zero and do not test for equality.
        if (sparkleAppearAfterTimer > 0) sparkleAppearAfterTimer -= Time.deltaTime;
        // Over modals and loading frames the park's touch handler sees nothing, so the bursts come from here.
        if (Engine.Input.Input.pointers.Any(p => p.IsDown) && sparkleAppearAfterTimer <= 0 && !CheckHabitoryMainWorking()) DrawNormal();
    }

    private void DrawNormalRequested()
    {
        if (!CheckHabitoryMainWorking() || sparkleAppearAfterTimer > 0) return;
        if (normalObj) normalObj!.SetActive(true);
        DrawNormal();
    }

    private void DrawNormal()
    {
        if (!targetCamera) return;
        foreach (var pointer in Engine.Input.Input.pointers)
        {
            // Update only asks whether some pointer is down, which stays true while a finger is
            // held. This test gives a touch one burst, on the frame it lands, and leaves out other
            // fingers already resting on the screen.
            if (!pointer.PressedThisFrame) continue;
            var world = targetCamera!.ScreenToWorldPoint(pointer.Position);
            var at = new Vector3(world.X, world.Y, EffectZ);
            Emit(normalEffectMain, at, NormalEmit);
            Emit(normalEffectCircle, at, 1);
        }
    }

    public void DrawSparkle(Vector3 p)
    {
        if (!CheckHabitoryMainWorking()) return;
        if (!sparkleLookedUp)
        {
            sparkleLookedUp = true;
            sparkleObj ??= transform.Find(SparkleObjectName)?.gameObject;
        }
        if (!sparkleObj) return;
        sparkleObj!.SetActive(true);
        // Only a sparkle with a main particle system holds normal bursts back; without one the
        // timer is left as it is.
        if (sparkleEffectMain) sparkleAppearAfterTimer = SparkleSuppressSeconds;
        var at = new Vector3(p.X, p.Y, EffectZ);
        Emit(sparkleEffectMain, at, sparkleEmitNumber);
        Emit(sparkleEffectCircle, at, 1);
    }

    private static void Emit(ParticleSystem? system, Vector3 at, int count)
    {
        if (!system) return;
        system!.transform.position = at;
        system.Emit(count);
    }

    public IEnumerator HabitoryLoadTapEffect()
    {
        GameObject? template = null;
        // The callback fills template before the routine goes on. An asset that is missing or of
        // another type leaves it null, and the sparkle fields then keep what they had.
        yield return AreaBackgroundFactory.Load(areaSparkleBundlename, "tap-effect", typeof(GameObject), a => template = a as GameObject);
        if (template is null) yield break;
        var burst = Instantiate(template, transform);
        burst.name = SparkleObjectName;
        burst.transform.localPosition = Vector3.Zero;
        sparkleObj = burst;
        sparkleLookedUp = true;
        sparkleEffectMain = burst.transform.Find("ParticleMain")?.GetComponent<ParticleSystem>();
        sparkleEffectCircle = burst.transform.Find("ParticleCircle")?.GetComponent<ParticleSystem>();
        // Sparkles can be drawn while the settings are still loading, so the default of 15 stands
        // until a settings text that parses replaces it.
        sparkleEmitNumber = DefaultSparkleEmit;
        TextAsset? settingsText = null;
        yield return AreaBackgroundFactory.Load(areaSparkleBundlename, "Settings-tap-effect", typeof(TextAsset), a => settingsText = a as TextAsset);
        if (settingsText is not null && SparkleEffectSettings.FromJson(settingsText.text) is { } settings) sparkleEmitNumber = settings.emit;
    }
}
