/*
 * Builds the car catalogue into a bare scene context, with no menu or host running, and checks
 * prices, looks, size and structure over all its cars. ModelBounds supplies both the measurements
 * and the fingerprint that tells models apart.
 */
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
    public void Every_car_has_a_price_that_rises_with_its_number_from_a_free_first_car()
    {
        var ctx = Catalog();

        Assert.True(ctx.AllCars.Length >= 99);
        Assert.Equal(ctx.AllCars.Length, ctx.CarPrices.Length);
        Assert.Equal(0, ctx.CarPrices[0]);
        // The comparison is strict, so two equal prices fail. With the first car at 0, every later
        // one costs something.
        for (var i = 1; i < ctx.CarPrices.Length; i++) Assert.True(ctx.CarPrices[i] > ctx.CarPrices[i - 1], $"car {i}");
    }

    [Fact]
    public void Every_car_looks_different_and_car_N_always_looks_the_same()
    {
        var cars = Catalog().AllCars;

        Assert.Equal(cars.Length, cars.Select(ModelBounds.Fingerprint).Distinct().Count());
        // Car 42 is built a second time on its own, so its look must depend on the number and not
        // on what was built before it.
        Assert.Equal(ModelBounds.Fingerprint(cars[42]), ModelBounds.Fingerprint(CarModel.Build(42)));
    }

    [Fact]
    public void Every_car_is_car_sized_stands_on_the_ground_around_its_origin_and_faces_forward()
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
            // Forward is +Z. The rearmost point of the headlights is measured, so the lamps must
            // lie wholly beyond 1.5, and the taillights likewise behind -1.5.
            Assert.True(ModelBounds.Of(car, s => s.gameObject.name == "Headlight").min.Z > 1.5f, car.name);
            Assert.True(ModelBounds.Of(car, s => s.gameObject.name == "Taillight").max.Z < -1.5f, car.name);
        }
    }

    [Fact]
    public void Car_models_are_templates_without_colliders()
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
