namespace Qorv;

/// <summary>What the ad network says about an ad: where it was placed, which network filled it, its unit.</summary>
public sealed record AdInfo(string Placement, string NetworkName, string AdUnitId);

/// <summary>Why the ad network could not load or display an ad.</summary>
public sealed record AdErrorInfo(int Code, string Message);

/// <summary>What a rewarded video grants; the game pays its own reward and reads neither.</summary>
public sealed record AdReward(string Label, int Amount);
