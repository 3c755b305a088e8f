using Hordeline.Engine;

namespace Hordeline.Game;

/// <summary>Marks a placed fighter as the bonus's free exploding zombie: taking it back refunds the bonus, not money.</summary>
public sealed class BonusUnit : Behaviour;
