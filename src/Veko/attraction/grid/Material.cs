/*
 * Picks a random material for a pooled pickup, and on the avatar's touch publishes its id and
 * recycles it.
 */
using Engine.Physics2D;
using Tellun;
using AudioTopic = Veko.Service.Topic.Audio;

namespace Veko.Attraction;

/// <summary>A crafting-material pickup: wood, cloth or stone.</summary>
public sealed class Material : GridBaseObject, ITriggerHandler2D
{
    public int id = 1;

    public void Initialize()
    {
        id = AttractionRandom.Range(1, 4);
        // Ids start at 1 and sprites at 0, so id 3 shows sprites[2].
        ShowSprite(id - 1);
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!isActiveAndEnabled || !IsPlayer(other)) return;
        this.Publish(AudioTopic.Request.SE.PlayName, Audio.SE.AttractionItemGet);
        this.Publish(AttractionTopic.MaterialGot, new MaterialGetInfo { id = id, position = other.transform.position });
        ReturnToPool();
    }
}
