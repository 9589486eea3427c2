using Master;
using Veko.Service.API.Model;

namespace Veko.Attraction;

/// <summary>What the result modal shows of one run.</summary>
public sealed class ResultContext
{
    public long score;
    public bool updateHighScore;
    public int[] gotMaterials = new int[5];
    public int gotCoin;
    public AttractionRankingEntity? ranking;
    public User? user;
}
