namespace Vorn.Game.Content.Models;

/// <summary>Vehicles that can be tipped over.</summary>
public enum VehicleKind
{
    Car,
    Truck,
    Jeep,
}
