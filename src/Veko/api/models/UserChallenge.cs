/*
 * Copies four values of one decoded challenge object into get-only properties, so an instance
 * keeps its state once built; a null dictionary is rejected before the first read, and the type
 * name goes to each reader along with the key.
 */
using static Veko.Service.API.Model.ModelReader;

namespace Veko.Service.API.Model;

/// <summary>The player's progress in one general challenge (an element of "user_challenges").</summary>
public sealed class UserChallenge
{
    private const string Name = nameof(UserChallenge);

    public UserChallenge(IDictionary<string, object?> param)
    {
        ArgumentNullException.ThrowIfNull(param);
        challenge_id = Long(param, "challenge_id", Name);
        challenge_clear = Bool(param, "challenge_clear", Name);
        progress_count = Long(param, "progress_count", Name);
        reward_complete = Bool(param, "reward_complete", Name);
    }

    public long challenge_id { get; }
    public bool challenge_clear { get; }
    public long progress_count { get; }
    public bool reward_complete { get; }
}
