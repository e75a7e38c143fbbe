/*
 * Drives the garage scene through ChaseRun and checks it against VehicleCatalog and Preferences. A
 * test opens "Grage" in a run of its own, finds the Grage component, acts by click, key or direct
 * call, and then reads the component's public fields. One index ties everything together: counter,
 * the position in vehiclelist, the position in the catalogue and the number after "jeepunlock" all
 * mean the same car, so reordering the catalogue changes what a stored unlock stands for.
 */
using Content.Vehicles;
using Engine;

namespace Game.Tests.Chase;

/// <summary>Browsing, ownership and what the garage shows about each car.</summary>
public sealed class GarageTests
{
    /// <summary>
    /// The first value picks the device and the second names the button or key. Key names go
    /// through Enum.Parse, so they must match members of Key.
    /// </summary>
    public static TheoryData<string, string> BrowseInputs => new()
    {
        { "button", "Previous" },
        { "key", nameof(Key.Left) },
        { "key", nameof(Key.A) },
    };

    [Theory]
    [MemberData(nameof(BrowseInputs))]
    public void Previous_from_the_first_car_shows_the_last_and_Next_wraps_back(string kind, string input)
    {
        using var run = new ChaseRun();
        run.Open("Grage");
        var garage = ChaseRun.The<Grage>();
        int last = VehicleCatalog.Count - 1;

        if (kind == "button") run.Click(run.Button(input));
        else run.Key(Enum.Parse<Key>(input));
        // Counter starts at 0, so one step back has to wrap to Count - 1 instead of going to -1.
        Assert.Equal(last, garage.counter);
        Assert.True(garage.vehiclelist[last]!.ActiveSelf);
        // Exactly one active model proves that the car shown before was hidden.
        Assert.Equal(1, garage.vehiclelist.Count(v => v!.ActiveSelf));
        Assert.Equal(VehicleCatalog.All[last].Price.ToString(), garage.vehicleprcie!.Value);

        // The way back uses the partner of the same input: Left pairs with Right, and A with D.
        if (kind == "button") run.Click(run.Button("Next"));
        else run.Key(input == nameof(Key.Left) ? Key.Right : Key.D);
        Assert.Equal(0, garage.counter);
        Assert.True(garage.vehiclelist[0]!.ActiveSelf);
        Assert.True(garage.Playbutton!.ActiveSelf);
    }

    [Fact]
    public void Browsing_keys_do_nothing_while_a_confirmation_is_open()
    {
        using var run = new ChaseRun();
        run.Open("Grage");
        var garage = ChaseRun.The<Grage>();
        run.Click(run.Button("Next"));
        run.Click(run.Button("Buy Button"));
        Assert.True(garage.Insuffitientpannel!.ActiveSelf);
        run.Key(Key.Right);
        // Next had moved the counter to 1; it would be 2 if the key had got past the panel.
        Assert.Equal(1, garage.counter);
        // Escape closes the panel; Enter then buys, which is refused again.
        run.Key(Key.Escape);
        Assert.False(garage.Insuffitientpannel.ActiveSelf);
        run.Key(Key.Enter);
        Assert.True(garage.Insuffitientpannel.ActiveSelf);
        // With the panel open, Enter dismisses it instead of trying to buy again.
        run.Key(Key.Enter);
        Assert.False(garage.Insuffitientpannel.ActiveSelf);
    }

    [Fact]
    public void A_fresh_garage_owns_only_the_first_car_and_prices_the_others()
    {
        using var run = new ChaseRun();
        Preferences.SetInt("VehicleNo", 3);
        run.Open("Grage");
        var garage = ChaseRun.The<Grage>();
        // The garage always opens on the first car, whatever was chosen last time.
        Assert.Equal(0, garage.counter);
        // Nothing in the test writes this flag, so opening the garage must have stored it.
        Assert.Equal(1, Preferences.GetInt("jeepunlock0"));
        for (int i = 1; i < VehicleCatalog.Count; i++)
        {
            run.Click(run.Button("Next"));
            Assert.True(garage.BuyButton!.ActiveSelf);
            Assert.True(garage.pricebutton!.ActiveSelf);
            Assert.False(garage.Playbutton!.ActiveSelf);
            // HasKey is stricter than reading a 0: browsing must not write an unlock entry at all.
            Assert.False(Preferences.HasKey("jeepunlock" + i));
        }
    }

    [Fact]
    public void Each_car_shows_its_catalogue_price_and_the_ratings_of_its_handling_data()
    {
        using var run = new ChaseRun();
        run.Open("Grage");
        var garage = ChaseRun.The<Grage>();
        Assert.Equal(VehicleCatalog.Count, garage.vehiclelist.Length);
        for (int i = 0; i < VehicleCatalog.Count; i++)
        {
            var entry = VehicleCatalog.All[i];
            var price = garage.vehiclelist[i]!.GetComponent<VehiclePrice>()!;
            var ratings = VehicleRatings.From(entry.Spec);
            Assert.Equal(entry.Price, price.vehicleprice);
            // The field names differ from the ratings they hold: acceleration carries Speed and
            // brake carries Grip.
            Assert.Equal(ratings.Speed, price.acceleration);
            Assert.Equal(ratings.Handling, price.handling);
            Assert.Equal(ratings.Grip, price.brake);

            Assert.Equal(entry.Name, garage.vehicleName!.Value);
            Assert.Equal(ratings.Speed, garage.Speed!.FillAmount);
            Assert.Equal(ratings.Handling, garage.Handling!.FillAmount);
            Assert.Equal(ratings.Grip, garage.Grip!.FillAmount);
            // The step comes after the checks because the garage already shows car 0 on the first
            // pass.
            garage.Next();
        }
    }

    [Fact]
    public void Drive_stores_the_car_and_hides_it_only_when_it_is_owned()
    {
        using var run = new ChaseRun();
        run.Open("Grage");
        var garage = ChaseRun.The<Grage>();
        // Setting the counter directly skips browsing, so play() itself has to check ownership.
        garage.counter = 3;
        garage.play();
        Assert.False(Preferences.HasKey("VehicleNo"));
        Assert.False(garage.loadingpannel!.ActiveSelf);

        Preferences.SetInt("jeepunlock3", 1);
        garage.play();
        Assert.Equal(3, Preferences.GetInt("VehicleNo"));
        Assert.True(garage.loadingpannel.ActiveSelf);
    }
}
