namespace Veko.Service.API.Model.ChallengeCommon;

/// <summary>The data of a completed general challenge.</summary>
public class ChallengeClear(long challengeId) : ChallengeDataCommon(challengeId);
