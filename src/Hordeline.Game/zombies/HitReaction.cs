namespace Hordeline.Game;

/// <summary>
/// How a zombie shows one kind of hit: the blood it sheds, the odds of a knock-down (1 in <see cref="KnockOdds"/>,
/// 1 in <see cref="KnockOddsBig"/> on a big zombie; 0 never) and how long before the next one may happen.
/// </summary>
internal readonly record struct HitReaction(BloodFamily Blood, int KnockOdds, int KnockOddsBig, float KnockHold);
