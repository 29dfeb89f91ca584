namespace Roundkin.Engine.Ads;

/// <summary>What the service says the viewer earned; the game decides the real grant itself.</summary>
public sealed record AdReward(string Type, double Amount);
