namespace Meadowglass.Game.Tests.Tutorial;

/// <summary>The tutorial each location's obstacle brings, and the level whose first start opens it.</summary>
public static class LocationTutorialRows
{
    public static readonly (string Name, int Location, int Level)[] All =
    [
        ("holder_card_tutor", 2, 1), ("swamp_card_tutor", 3, 1), ("stone_card_tutor", 4, 1), ("waterfall_card_tutor", 5, 1),
        ("snow_card_tutor", 6, 1), ("snow_card_remover_tutor", 6, 2), ("lava_card_tutor", 7, 1), ("runa_tutor", 8, 1),
        ("liana_tutor", 9, 1), ("swamp_slug_tutor", 10, 1), ("broom_leaf_tutor", 11, 1), ("flower_bee_tutor", 12, 1),
        ("flashlight_tutor", 13, 1), ("spice_card_tutor", 14, 1), ("portal_tutor", 15, 1), ("lizzard_big_tutor", 16, 1),
        ("lizzard_small_tutor", 16, 4), ("wineskin_tutor", 17, 1), ("crystal_tutor", 18, 1), ("crab_tutor", 19, 1),
        ("barrel_tutor_1", 20, 1), ("coral_tutor", 21, 1), ("geyser_tutor", 22, 1), ("peacock_tutor", 23, 1),
        ("forge_tutor", 24, 1), ("rose_tutor", 25, 1), ("iron_grid_tutor", 26, 1), ("lightouse_tutor", 27, 1),
        ("up_down_card_tutor", 28, 1), ("ice_horn_card_tutor", 29, 1), ("fruit_basket_tutor", 30, 1), ("mirror_card_tutor", 31, 1),
        ("additional_cards_tutor", 32, 1), ("iceberg_tutor", 33, 1), ("fishing_tutor", 34, 1), ("cards_tree_tutor", 35, 1),
        ("bear_tutor", 36, 1), ("butterfly_tutor", 37, 1), ("key_card_tutor", 1, 21),
    ];
}
