namespace EndlessDrive.Game.Scenes;

/// <summary>The car models (one template per car number) and their prices.</summary>
public static class CarCatalog
{
    public const int CarCount = 100;

    // Templates live outside the scene and are only copied, so one set serves every scene load.
    private static readonly Lazy<GameObject[]> Models = new(() =>
    {
        var cars = new GameObject[CarCount];
        for (var i = 0; i < cars.Length; i++) cars[i] = CarModel.Build(i);
        return cars;
    });

    public static void Build(MainSceneContext ctx)
    {
        ctx.AllCars = Models.Value;
        ctx.CarPrices = new int[CarCount];
        for (var i = 0; i < CarCount; i++) ctx.CarPrices[i] = Price(i);
    }

    /// <summary>Car 0 is free; each later car costs more than the one before, up to about 25 000 coins.</summary>
    public static int Price(int carNumber)
    {
        var raw = 100.0 * carNumber + 1.5 * carNumber * carNumber;
        return (int)Math.Round(raw / 50.0) * 50;
    }
}
