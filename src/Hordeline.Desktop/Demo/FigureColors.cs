using Hordeline.Engine;

namespace Hordeline.Desktop.Demo;

/// <summary>The paint of a blocky figure: skin (head and forearms), shirt (torso and upper arms), trousers (hip and legs).</summary>
internal readonly record struct FigureColors(Color skin, Color shirt, Color trousers);
