/*
 * Turns the avatar's touch into a sound request and a CoinGot message with the coin's position,
 * then recycles the coin; other bodies are ignored.
 */
using Engine.Physics2D;
using Tellun;
using AudioTopic = Veko.Service.Topic.Audio;

namespace Veko.Attraction;

/// <summary>A coin pickup.</summary>
public sealed class Coin : GridBaseObject, ITriggerHandler2D
{
    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!isActiveAndEnabled || !IsPlayer(other)) return;
        this.Publish(AudioTopic.Request.SE.PlayName, Audio.SE.AttractionItemGet);
        this.Publish(AttractionTopic.CoinGot, transform.position);
        ReturnToPool();
    }
}
