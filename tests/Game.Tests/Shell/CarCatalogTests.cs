using EndlessDrive.Game.Scenes;

namespace EndlessDrive.Game.Tests.Shell;

public class CarCatalogTests
{
    private static MainSceneContext Catalog()
    {
        var ctx = new MainSceneContext();
        CarCatalog.Build(ctx);
        return ctx;
    }

    [Fact]
    public void EveryCarHasAPriceThatRisesWithItsNumberFromAFreeFirstCar()
    {
        var ctx = Catalog();

        Assert.True(ctx.AllCars.Length >= 99);
        Assert.Equal(ctx.AllCars.Length, ctx.CarPrices.Length);
        Assert.Equal(0, ctx.CarPrices[0]);
        for (var i = 1; i < ctx.CarPrices.Length; i++) Assert.True(ctx.CarPrices[i] > ctx.CarPrices[i - 1], $"car {i}");
    }

    [Fact]
    public void EveryCarLooksDifferentAndCarNAlwaysLooksTheSame()
    {
        var cars = Catalog().AllCars;

        Assert.Equal(cars.Length, cars.Select(ModelBounds.Fingerprint).Distinct().Count());
        Assert.Equal(ModelBounds.Fingerprint(cars[42]), ModelBounds.Fingerprint(CarModel.Build(42)));
    }

    [Fact]
    public void EveryCarIsCarSizedStandsOnTheGroundAroundItsOriginAndFacesForward()
    {
        foreach (var car in Catalog().AllCars)
        {
            var all = ModelBounds.Of(car);
            Assert.InRange(all.size.X, 1.7f, 2.1f);
            Assert.InRange(all.size.Z, 3.8f, 4.9f);
            Assert.InRange(all.size.Y, 1.0f, 2.2f);
            Assert.InRange(all.min.Y, -0.001f, 0.001f);
            Assert.InRange(all.center.X, -0.01f, 0.01f);
            Assert.InRange(all.center.Z, -0.2f, 0.2f);
            Assert.True(ModelBounds.Of(car, s => s.gameObject.name == "Headlight").min.Z > 1.5f, car.name);
            Assert.True(ModelBounds.Of(car, s => s.gameObject.name == "Taillight").max.Z < -1.5f, car.name);
        }
    }

    [Fact]
    public void CarModelsAreTemplatesWithoutColliders()
    {
        foreach (var car in Catalog().AllCars)
        {
            var colliders = new List<Collider>();
            car.GetComponentsInChildren(colliders);
            Assert.Empty(colliders);
            Assert.False(car.InScene);
        }
    }
}
