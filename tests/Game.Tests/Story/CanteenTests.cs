/*
 * Plays the canteen lunch in the school scene, from taking dishes to the end of the meal. Most
 * tests chain FillTheTray and LiftTheTray, in that order, because a tray whose dishes are still
 * flying cannot be lifted; they then move the player and press E again to set the tray down or
 * drop it. What that press does depends on where the player stands, and only a tray placed at a
 * table can be eaten from. State is read from the tray, the look limits, the cameras and the task
 * list.
 */
using System.Numerics;
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Game.Tests.Story;

/// <summary>Lunch as a player has it: three dishes onto the tray, the tray carried to a table and
/// set down, the meal eaten; and the tray dropped where there is no table.</summary>
public sealed class CanteenTests : SchoolSceneFixture
{
    /// <summary>
    /// Looked up afresh on each use, so no reference is kept between steps.
    /// </summary>
    private TrayTake Tray => Obj("CanteenTray").GetComponent<TrayTake>()!;
    /// <summary>
    /// The order matters: dishes are taken in this sequence, and the first test expects their
    /// places in the matching order.
    /// </summary>
    private static readonly string[] Dishes = { "Dish_Soup", "Dish_Porridge", "Dish_FruitDrink" };

    /// <summary>Stands in front of the counter and takes three dishes by looking at each and pressing E.</summary>
    private void FillTheTray()
    {
        PlaceAt(12f, 15.6f, 0f);
        foreach (var dish in Dishes)
        {
            AimMainAt(dish);
            Step(3);
            TapE();
        }
        // Pressing E only starts a dish's flight, so this waits until all three have landed and
        // been counted, for at most 600 steps.
        Assert.True(StepUntil(() => Tray.FoodInTrayCount == 3, 600), $"three dishes should land on the tray, {Tray.FoodInTrayCount} did");
    }

    /// <summary>
    /// Needs a tray that FillTheTray has filled. The player moves from the counter to the tray,
    /// lifts it, and the helper returns only once the view is level, within a hundredth.
    /// </summary>
    private void LiftTheTray()
    {
        PlaceAt(6f, 15.6f, 0f);
        AimMainAt("CanteenTray");
        Step(2);
        TapE();
        Assert.True(StepUntil(() => Tray.IsTrayInHands, 30), "pressing E at the full tray should lift it");
        // The next nudge of the mouse levels the view: carrying allows no looking up or down.
        Keys.Value("<Mouse>/Delta", new Vector2(0f, 1f));
        Step(60);
        Assert.InRange(Look.xRotation, -0.01f, 0.01f);
    }

    [Fact]
    public void Dishes_fly_to_the_tray_places_from_the_last_to_the_first_and_become_part_of_the_tray()
    {
        PlaceAt(12f, 15.6f, 0f);
        var places = new List<SceneObject>();
        foreach (var dish in Dishes)
        {
            AimMainAt(dish);
            Step(3);
            Assert.Contains(LanguageSetting.GETRowData(42, null), Obj("MainCanvas/UseUI").GetComponent<Platform.UI.TextLabel>()!.text);
            TapE();
            // Read after the press, when the last waypoint of the dish's path is the tray place
            // given to it. Soup gets Place2, porridge Place1 and the fruit drink Place0.
            places.Add(Obj(dish).GetComponent<SelectFood>()!.Waypoints[^1]);
        }
        Assert.Equal(new[] { "Place2", "Place1", "Place0" }, places.Select(p => p.name));
        // Places are reserved at the press but food is counted on landing, so no place is free
        // while the count is still below three. Extra steps in the loop above could let the dishes
        // land and break the second check.
        Assert.Equal(0, Tray.Freeplaces);
        Assert.True(Tray.FoodInTrayCount < 3, "the dishes are still in the air");

        // Full but still landing: the tray cannot be lifted yet.
        AimMainAt("CanteenTray");
        Step(2);
        TapE();
        Assert.False(Tray.IsTrayInHands);

        Assert.True(StepUntil(() => Tray.FoodInTrayCount == 3, 600));
        foreach (var dish in Dishes)
        {
            var food = Obj(dish);
            // A landed dish is a child of the tray, which is what makes it travel along when the
            // tray is carried.
            Assert.Same(Tray.sceneObject, food.transform.parent?.sceneObject);
            Assert.True(food.GetComponent<SelectFood>()!.IsUsed);
        }
        Assert.Equal(6, Tray.listOfChildColliders.Count);
        // A dish not taken stays on the counter, and the tray has no room for it.
        AimMainAt("Dish_Bread");
        Step(3);
        TapE();
        // The wait gives a wrongly accepted fourth dish time to show itself before the check.
        Step(30);
        Assert.False(Obj("Dish_Bread").GetComponent<SelectFood>()!.IsUsed);
    }

    [Fact]
    public void A_carried_tray_keeps_the_view_level_and_is_set_down_at_a_table_place_within_reach()
    {
        FillTheTray();
        LiftTheTray();
        // Both pitch limits at zero leave no room to look up or down. Setting the tray down must
        // bring back the range from -90 to 90, checked further on.
        Assert.Equal(0f, Look.MINXRotation);
        Assert.Equal(0f, Look.MAXXRotation);
        // The eating zone is shown only while the tray is carried, and is off again once it stands
        // on a table.
        Assert.True(Tray.transform.Find("ZoneForEat")!.sceneObject.activeSelf);

        // Carry it to the first table: walk there with W.
        PlaceAt(6.75f, 6.0f, 0f);
        Step(30);
        TapE();
        Step(5);
        Assert.False(Tray.IsTrayInHands);
        Assert.True(Tray.IsReadyToEat, $"the tray at {Tray.transform.position} should stand at the table place");
        var place = Obj("EatPlaces/Table0Place0/PlaceForTray").transform.position;
        // The tray has to end on the place itself, within 0.01 units, not merely near where the
        // player let go.
        Assert.True(Vector3.Distance(place, Tray.transform.position) < 0.01f);
        Assert.Equal(-90f, Look.MINXRotation);
        Assert.Equal(90f, Look.MAXXRotation);
        Assert.False(Tray.transform.Find("ZoneForEat")!.sceneObject.activeSelf);
        Assert.Contains(LanguageSetting.GETRowData(45, null), LookAtTrayAndRead());
    }

    [Fact]
    public void A_tray_set_down_where_something_already_lies_stays_at_its_place()
    {
        FillTheTray();
        LiftTheTray();
        // A neighbour's cup stands where the tray goes down.
        var place = Obj("EatPlaces/Table0Place0/PlaceForTray").transform.position;
        var cup = Make("Cup");
        // The cup sits 0.2 to the side with a 0.3 wide box, so it spans about 0.05 to 0.35 from
        // the centre of the place and gets in the way of the tray.
        cup.transform.position = place + new Vector3(0.2f, 0.05f, 0f);
        cup.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.3f, 0.3f);
        PlaceAt(6.75f, 6.0f, 0f);
        Step(30);
        TapE();
        // A long wait on purpose: if the overlapping cup could push the tray away, the movement
        // would show by now.
        Step(120);
        Assert.True(Tray.IsReadyToEat);
        Assert.True(Vector3.Distance(place, Tray.transform.position) < 0.01f, $"the tray went to {Tray.transform.position}");
    }

    /// <summary>
    /// Aims first and steps two frames, because the prompt label follows what the player is looking
    /// at.
    /// </summary>
    private string LookAtTrayAndRead()
    {
        AimMainAt("CanteenTray");
        Step(2);
        return Obj("MainCanvas/UseUI").GetComponent<Platform.UI.TextLabel>()!.text;
    }

    [Fact]
    public void Eating_plays_three_mouthfuls_through_the_canteen_camera_then_only_the_food_is_gone_and_Eat_is_struck()
    {
        FillTheTray();
        LiftTheTray();
        PlaceAt(6.75f, 6.0f, 0f);
        Step(30);
        TapE();
        Step(5);
        Assert.True(Tray.IsReadyToEat);

        AimMainAt("CanteenTray");
        Step(2);
        TapE();
        // This flag is already true at the press, well before the third mouthful, so it cannot be
        // read as the meal being over.
        Assert.True(Tray.IsEndEating);
        Assert.True(Obj("CanteenFurniture/CanteenCamera").activeSelf);
        Assert.True(Hub.cameraSecurityCanvas!.activeSelf);
        Assert.False(Hub.mainCamera!.activeSelf);
        Assert.True(Movement.stopMove);

        // The checks fall at 1, 3 and 6.2 seconds after the press and expect one, two and three
        // mouthfuls. By the last one the main camera, movement and looking are given back too.
        StepSeconds(1f);
        Assert.Equal(1, Tray.mouthfulsPlayed);
        StepSeconds(2f);
        Assert.Equal(2, Tray.mouthfulsPlayed);
        StepSeconds(3.2f);
        Assert.Equal(3, Tray.mouthfulsPlayed);
        Assert.False(Obj("CanteenFurniture/CanteenCamera").activeSelf);
        Assert.True(Hub.mainCamera.activeSelf);
        Assert.False(Movement.stopMove);
        Assert.True(Look.status);
        Step(2);
        // Inactive objects are searched as well, so a dish that was only hidden would fail. The
        // tray's own children must survive the clean-up.
        foreach (var dish in Dishes) Assert.Null(SceneObject.Find(dish, includeInactive: true));
        Assert.NotNull(Tray.transform.Find("Place0"));
        Assert.NotNull(Tray.transform.Find("ZoneForEat"));
        Assert.True(Tasks.IsFinished("Eat"));
    }

    [Fact]
    public void A_tray_dropped_away_from_the_tables_falls_and_is_not_ready_to_eat()
    {
        FillTheTray();
        LiftTheTray();
        PlaceAt(20f, 3f, 180f);
        Step(20);
        TapE();
        Step(5);
        Assert.False(Tray.IsTrayInHands);
        Assert.False(Tray.IsReadyToEat);
        // The look limits return on any release of the tray, not just at a table.
        Assert.Equal(-90f, Look.MINXRotation);
        StepSeconds(2f);
        // After two seconds of falling the tray must rest near the floor with its three dishes
        // still counted; the loop below catches a dish that slipped through.
        Assert.InRange(Tray.transform.position.Y, 0f, 0.6f);
        Assert.Equal(3, Tray.FoodInTrayCount);
        foreach (var dish in Dishes) Assert.True(Obj(dish).transform.position.Y > -0.5f, $"{dish} should not fall through the floor");
    }
}
