using static Veko.Service.API.Model.ModelReader;

namespace Veko.Service.API.Model;

/// <summary>A removed generation lock (an element of "user_generation_locks").</summary>
public sealed class UserGenerationUnlocks
{
    private const string Name = nameof(UserGenerationUnlocks);

    public UserGenerationUnlocks(IDictionary<string, object?> param)
    {
        generation_unlock_id = Long(param, "generation_lock_id", Name);
        generation_id = Long(param, "generation_id", Name);
    }

    public long generation_unlock_id { get; }

    /// <summary>The generation the lock belongs to.</summary>
    public long generation_id { get; }
}
