/*
 * Carries the habitory's level before and after a rise, both required integers. TavomanCastResult
 * keeps one such record, so a later event in the same answer replaces it.
 */
using static Veko.Service.API.Model.ModelReader;

namespace Veko.Service.API.Model;

/// <summary>The habitory has risen a level.</summary>
public sealed class HabitoryLevelup : FriendAppearEventBase
{
    private const string Name = nameof(HabitoryLevelup);

    public HabitoryLevelup(IDictionary<string, object?> param) : base(FriendAppearEventType.HabitoryLevelup)
    {
        before_level = Long(param, "before_level", Name);
        after_level = Long(param, "after_level", Name);
    }

    public long before_level { get; }
    public long after_level { get; }
}
