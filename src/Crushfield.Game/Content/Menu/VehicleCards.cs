using Crushfield.Game.Content.Level.Trucks;
using Crushfield.Game.Menus;
using Crushfield.Platform.Rendering;

namespace Crushfield.Game.Content.Menu;

/// <summary>
/// The trucks' data records and their shared tyre materials, made once per run: a tyre chosen in
/// customisation retextures the one material every instance of that truck wears, in the garage
/// and in a level, until the game quits.
/// </summary>
public static class VehicleCards
{
    private static readonly Lazy<VehicleScriptable[]> _cards = new(Create);

    public static IReadOnlyList<VehicleScriptable> All => _cards.Value;

    /// <summary>The tyre material truck <paramref name="truck"/> wears (truck 0's for an unknown index).</summary>
    public static Material TyreMaterialOf(int truck)
    {
        var cards = _cards.Value;
        int i = truck >= 0 && truck < cards.Length ? truck : 0;
        return cards[i].TyreMaterial[i];
    }

    internal static VehicleScriptable[] Cards => _cards.Value;

    private static VehicleScriptable[] Create()
    {
        var trucks = TruckCatalogue.Cars;
        // The trucks' own shared tyre materials: what the garage shows is what a level drives.
        var tyres = new Material[trucks.Count];
        for (int i = 0; i < tyres.Length; i++) tyres[i] = TruckVisuals.TyreMaterial(i);
        var cards = new VehicleScriptable[trucks.Count];
        for (int i = 0; i < cards.Length; i++)
        {
            var def = trucks[i];
            cards[i] = new VehicleScriptable
            {
                Name = def.Name, _CarID = def.CarID, Price = def.Price,
                Health = def.Health, Power = def.Power, Attack = def.Attack, RoadGrip = def.RoadGrip, Engine = def.Engine,
                // Indexed by truck index: card c retextures entry c.
                TyreMaterial = tyres,
            };
        }
        return cards;
    }
}
