using Hordeline.Engine;
using Hordeline.Engine.Content;

namespace Hordeline.Game;

/// <summary>
/// The settings of a level a player made (a file in the data folder's levels/): its title in the list and at the
/// set-up, the money and the cap of fighters the campaign keeps in the game manager's lists, and the ambience loops
/// it plays. It sits on the level's root object; shipped levels do not carry it.
/// </summary>
public sealed class CustomLevel : Behaviour
{
    public const int MostUnits = 200;

    public string title = "";

    [ContentRange(1, 1_000_000)]
    public int money = 300;

    [ContentRange(1, MostUnits)]
    public int units = 8;

    /// <summary>Indices of the game manager's ambience loops (0 countryside, 1 town, 2 industry).</summary>
    public List<int> ambience = [0];
}
