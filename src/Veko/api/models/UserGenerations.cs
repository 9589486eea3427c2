using static Veko.Service.API.Model.ModelReader;

namespace Veko.Service.API.Model;

/// <summary>A generation the player owns (an element of "user_generations").</summary>
public sealed class UserGenerations(IDictionary<string, object?> param)
{
    public long generation_id { get; } = Long(param, "generation_id", nameof(UserGenerations));
}
