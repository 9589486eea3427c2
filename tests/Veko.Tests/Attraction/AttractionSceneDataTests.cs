/*
 * Loads the real Attraction scene and checks that its objects carry the components, references and
 * positions that the game code reads from them. The constructor loads the scene anew for each test
 * and Dispose tears the world down, so a test may change what it finds. Objects are looked up by
 * name, so renaming Player or Controller in the scene breaks these tests.
 */
using Engine;
using Engine.Rendering;
using Engine.SceneManagement;
using Veko.Attraction;
using Veko.Tests.UI;

namespace Veko.Tests.Attraction;

/// <summary>The attraction's own scene description carries what its code reads.</summary>
[Collection(Veko.Tests.Bus.BusCollection.Name)]
public sealed class AttractionSceneDataTests : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so the world exists by the time the
    /// scene is loaded.
    /// </summary>
    private readonly ModalWorld world = new();

    public AttractionSceneDataTests() => SceneManager.LoadSceneNow("Attraction");

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_avatar_carries_all_six_schemes_with_the_keys_and_one_touch_scheme_on()
    {
        var player = GameObject.Find("Player")!;
        // Keyed by concrete type: a scheme placed twice on the avatar throws here, and a missing,
        // extra or wrongly switched one fails the comparison below.
        var schemes = player.GetComponents<PlayerControllerBase>().ToDictionary(s => s.GetType(), s => s.enabled);
        Assert.Equal(
            new Dictionary<Type, bool>
            {
                [typeof(ButtonPlayerController)] = false, [typeof(KeyPlayerController)] = true, [typeof(FlickPlayerController)] = true,
                [typeof(FlickPlayerController2)] = false, [typeof(RepeatableFlickPlayerController)] = false, [typeof(VPadPlayerController)] = false,
            }, schemes);
        // The schemes that are off are wired, so turning one on is all a scene needs.
        var buttons = player.GetComponent<ButtonPlayerController>()!;
        Assert.All(new[] { buttons.up, buttons.down, buttons.left, buttons.right }, b => Assert.NotNull(b));
        var hold = player.GetComponent<FlickPlayerController2>()!;
        Assert.NotNull(hold.touchArea);
        Assert.NotNull(hold.flickStartPoint);
        Assert.NotNull(player.GetComponent<VPadPlayerController>()!.touchArea);
        Assert.NotNull(player.GetComponent<RepeatableFlickPlayerController>()!.touchArea);
    }

    [Fact]
    public void Effects_find_their_material_pictures_burst_and_aura_and_the_arrows_sit_where_the_avatar_goes()
    {
        var effects = GameObject.Find("Controller")!.GetComponent<Effects>()!;
        var material = effects.materialGetEffect!.GetComponent<MaterialSprite>()!;
        material.Set(3);
        Assert.Equal("attraction/material_stone", effects.materialGetEffect.GetComponent<SpriteRenderer>()!.spriteName);
        Assert.Equal(5, material.sprites.Length);
        // Passing true includes inactive children, so the burst is found even while it is hidden.
        Assert.Contains(effects.scoreGetParticle!.GetComponentsInChildren<ParticleSystem>(true), p => p.name == Effects.ParticleMainName);

        var player = GameObject.Find("Player")!.GetComponent<Player>()!;
        // The aura object and its renderer are wired as two separate references; this keeps them
        // pointing at the same thing.
        Assert.Same(player.speedUpEffectAura!.GetComponent<SpriteRenderer>(), player.speedUpEffectAuraSprite);

        // Forward runs down the screen (world y falls): the forward arrow is below the avatar, the backward one above.
        Assert.True(Settings.tile.verticalOffset.Y < 0);
        // Only the sign of each offset is checked, so an arrow may be moved farther out but not
        // across to the other side.
        Assert.True(player.directionArrowDown!.transform.localPosition.Y < 0);
        Assert.True(player.directionArrowUp!.transform.localPosition.Y > 0);
        Assert.True(player.directionArrowRight!.transform.localPosition.X > 0);
        Assert.True(player.directionArrowLeft!.transform.localPosition.X < 0);
    }
}
