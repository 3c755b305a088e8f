namespace Hordeline.Engine.Services;

/// <summary>What the game tells the break service about the player when it starts it.</summary>
public sealed record AdServiceOptions(
    bool SubjectToGdpr,
    bool ConsentGiven,
    bool AgeRestrictedUser,
    string? UserId,
    bool ForwardUserId);
