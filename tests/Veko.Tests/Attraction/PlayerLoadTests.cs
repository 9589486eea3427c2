/*
 * Loads an avatar through Player.Initialize with a fake bundle loader, then checks which figures
 * were requested, where they were attached and which of them are shown. The friend tables and the
 * loader are static, so the test saves them first, installs its own and puts the old ones back in
 * a finally block. The load is a routine, which only advances while the world's host runs frames.
 */
using AssetBundles.Manager;
using Engine;
using Engine.Animation;
using Master;
using Veko.Attraction;

namespace Veko.Tests.Attraction;

public sealed class PlayerLoadTests
{
    /// <summary>
    /// Hands back the given object as an already loaded asset. IsDone is false on its first call
    /// and true from the second on, so the caller has to wait at least once instead of finishing at
    /// the first check.
    /// </summary>
    private sealed class FakeFigureLoad(GameObject asset) : AssetBundleLoadAssetOperation
    {
        private int checks;
        public override T? GetAsset<T>() where T : class => asset as T;
        public override bool Update() => false;
        public override bool IsDone() => checks++ >= 1;
        public override bool IsError() => false;
    }

    [Fact]
    public void Initialize_loads_the_four_figures_in_order_sets_their_facing_and_reads_the_faces()
    {
        // A table that was null is saved as an empty list, so the cleanup can always pass a real
        // list to Initialize.
        var previousFriends = Holder<FriendEntity>.List?.ToList() ?? [];
        var previousFaces = Holder<FriendFaceEntity>.List?.ToList() ?? [];
        var previousLoader = Player.FigureLoader;
        using var world = new AttractionWorld();
        try
        {
            new Friend().Initialize([new FriendEntity { id = 42 }]);
            new FriendFace().Initialize([new FriendFaceEntity { friend_id = 42, brow_no = 5, eye_no = 6, mouth_no = 7 }]);
            var asked = new List<string>();
            Player.FigureLoader = (bundle, asset) =>
            {
                // Records each request in call order, which makes the later comparison check the
                // sequence as well as the paths. Id 42 is expected as nine digits, 000000042.
                asked.Add(bundle + "/" + asset);
                var template = new GameObject(asset);
                // The template is switched off, so the active standing figure asserted below shows
                // that loading turns it on.
                template.SetActive(false);
                var animator = template.AddComponent<Animator>();
                // Declares the one parameter the facing assertions read back.
                animator.parameters.Add(new AnimatorParameter { name = "isleft", type = AnimatorParameterType.Bool });
                return new FakeFigureLoad(template);
            };
            var go = new GameObject("Player");
            var player = go.AddComponent<Player>();
            player.rightSide = new GameObject("Right");
            player.leftSide = new GameObject("Left");
            player.rightSide.transform.SetParent(go.transform, false);
            player.leftSide.transform.SetParent(go.transform, false);
            Routine load = player.StartRoutine(player.Initialize(42));
            world.Host.RunUntil(() => load.IsDone, 2);

            Assert.Equal(["friend_000000042/000000042-001-r", "friend_000000042/000000042-002-r",
                          "friend_000000042/000000042-001-l", "friend_000000042/000000042-002-l"], asked);
            Assert.False(player.rightStand!.GetBool("isleft"));
            Assert.True(player.leftStand!.GetBool("isleft"));
            Assert.True(player.leftSit!.GetBool("isleft"));
            Assert.Same(player.rightSide, player.rightStand.transform.parent!.gameObject);
            Assert.Same(player.leftSide, player.leftSit.transform.parent!.gameObject);
            // Standing and seated figures share a side, and only the standing one may be on after
            // loading.
            Assert.False(player.leftSit.gameObject.activeSelf);
            Assert.True(player.leftSide.activeSelf);
            Assert.False(player.rightSide.activeSelf);
            Assert.True(player.leftStand.gameObject.activeSelf);
            Assert.Single(player.friendFaceList);
            Assert.True(player.canControl);
        }
        finally
        {
            Player.FigureLoader = previousLoader;
            new Friend().Initialize(previousFriends);
            new FriendFace().Initialize(previousFaces);
        }
    }
}
