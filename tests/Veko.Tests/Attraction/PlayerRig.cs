/*
 * Builds a playable avatar without loading assets: it creates the world, fills in the objects and
 * figures Player expects, calls Setup and runs one frame. Tests then issue moves on Player and
 * advance time through World.Host, reading the outcome from Cell, Topics and Sounds. The order in
 * the constructor matters, since settings are tuned and fields assigned before Setup runs.
 * Disposing the rig disposes its world.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics2D;
using Engine.Rendering;
using Master;
using Veko.Attraction;
using Veko.Tests.Service;

namespace Veko.Tests.Attraction;

/// <summary>
/// An avatar on a headless playfield: both sides with a standing and a seated figure, a trigger body
/// on the avatar's layer, a no-entry mark and six faces; started at its start cell.
/// </summary>
internal sealed class PlayerRig : IDisposable
{
    /// <param name="field">Lay the playfield first (else the grid is empty).</param>
    public PlayerRig(Action<PlayerSetting>? tune = null, bool field = false)
    {
        World = new AttractionWorld();
        if (field) World.Start();
        tune?.Invoke(Settings.player);
        // These flags and the time scale are static and outlive a rig, so each new one sets them
        // again rather than inheriting what an earlier test left.
        GameContext.attractionGameOver = false;
        GameContext.attractionDeadEnd = false;
        Time.timeScale = 1;
        var go = new GameObject("Player");
        Player = go.AddComponent<Player>();
        // The tag and layer sit on the moving root together with the trigger box, so the body
        // travels with the avatar while the outer Player object stays where it is.
        var root = new GameObject("MovingRoot") { tag = Tags.Player, layer = Layers.Player };
        root.transform.SetParent(go.transform, false);
        var box = root.AddComponent<BoxCollider2D>();
        box.size = new Vector2(20, 20);
        box.isTrigger = true;
        Player.movingRoot = root.transform;
        Player.rightSide = Side(root, "Right", out Player.rightStand, out Player.rightSit);
        Player.leftSide = Side(root, "Left", out Player.leftStand, out Player.leftSit);
        Player.noEntryEffect = Child(root, "NoEntry");
        Player.damageEffect = Child(root, "Damage");
        Player.speedUpEffectLetter = Child(root, "SpeedUpLetter");
        Player.speedUpEffectAura = Child(root, "SpeedUpAura");
        Player.directionArrowUp = Child(root, "ArrowUp");
        Player.directionArrowDown = Child(root, "ArrowDown");
        Player.directionArrowLeft = Child(root, "ArrowLeft");
        Player.directionArrowRight = Child(root, "ArrowRight");
        // The id appears in the text of the out-of-range face report, which a test compares word
        // for word.
        Player.friendId = 7;
        // Each part has its own number range, so a value read from an animator tells both face and
        // part: face 3 has brow 3, eye 13 and mouth 23.
        Player.friendFaceList = Enumerable.Range(1, 6).Select(i => new FriendFaceEntity { brow_no = i, eye_no = 10 + i, mouth_no = 20 + i }).ToArray();
        Player.Setup();
        World.Host.Step();
    }

    public AttractionWorld World { get; }
    public Player Player { get; }
    public TopicLog Topics => World.Topics;

    public Vector2 Cell => Player.gridPos;

    /// <summary>
    /// Arg1 is an object, so Equals compares the boxed number by value. The count covers the topics
    /// logged so far.
    /// </summary>
    public int Sounds(int se) => Topics.Of("Audio.Request.SE.PlayName").Count(e => Equals(e.Arg1, se));

    /// <summary>Runs frames until the avatar has control again.</summary>
    public void Settle(double limit = 5) => World.Host.RunUntil(() => Player.canControl, limit, "control back");

    private static GameObject Side(GameObject root, string name, out Animator stand, out Animator sit)
    {
        GameObject side = Child(root, name);
        stand = Figure(side, "Stand");
        sit = Figure(side, "Sit");
        return side;
    }

    /// <summary>
    /// Both the renderer and the animator are needed: tests read the sorting order and size from
    /// the first and the face and facing values from the second. The object's name also shows up as
    /// the owner in the draw list, where "Stand" is searched for.
    /// </summary>
    private static Animator Figure(GameObject side, string name)
    {
        GameObject figure = Child(side, name);
        figure.AddComponent<SpriteRenderer>();
        var animator = figure.AddComponent<Animator>();
        foreach (string p in new[] { "eyebrows", "eye", "mouth", "walk", "pose" })
            animator.parameters.Add(new AnimatorParameter { name = p, type = AnimatorParameterType.Int });
        animator.parameters.Add(new AnimatorParameter { name = "isleft", type = AnimatorParameterType.Bool });
        return animator;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    public void Dispose() => World.Dispose();
}
