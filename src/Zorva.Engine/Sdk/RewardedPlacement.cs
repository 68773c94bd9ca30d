namespace Zorva.Engine.Sdk;

/// <summary>The placement a rewarded video was watched for, with the reward it carries.</summary>
/// <param name="Name">The placement's name, e.g. "DefaultRewardedVideo".</param>
/// <param name="RewardName">The reward's name.</param>
/// <param name="RewardAmount">How much of the reward.</param>
public sealed record RewardedPlacement(string Name, string RewardName, int RewardAmount);
