using Engine.Physics2D;
using Tellun;
using AudioTopic = Veko.Service.Topic.Audio;

namespace Veko.Attraction;

/// <summary>A bun pickup in one of three colours; buns of one block share a colour when <see cref="sameInLane"/> is set.</summary>
public sealed class Item : GridBaseObject, ITriggerHandler2D
{
    public enum Kind { TavomanPurple = 0, TavomanYellow = 1, TavomanBrown = 2 }

    /// <summary>Sprite i shows kind i of this list, so the sprites are ordered yellow, purple, brown.</summary>
    public static readonly Kind[] KindList = [Kind.TavomanYellow, Kind.TavomanPurple, Kind.TavomanBrown];

    public Kind kind;
    public bool sameInLane;

    public void SetPattern(int seed)
    {
        int n = sprites.Length;
        if (n == 0) return;
        int index = sameInLane ? seed % n : AttractionRandom.Range(0, n);
        ShowSprite(index);
        kind = KindList[index];
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!isActiveAndEnabled || !IsPlayer(other)) return;
        this.Publish(AudioTopic.Request.SE.PlayName, Audio.SE.AttractionItemGet);
        this.Publish(AttractionTopic.ItemGot, new ItemGetInfo
        {
            kind = kind,
            point = Settings.game.itemPoint + Settings.effect.addItemPoint,
            position = transform.position,
        });
        ReturnToPool();
    }
}
