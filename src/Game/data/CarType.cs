/// <summary>The car models. The names double as the car templates' resource names ("Cars/" + name).</summary>
public enum CarType
{
    UAZ_stock = 0,
    uaz_patriot_stock = 1,
    Ford = 2,
    Hammer = 3,
    uaz_kozel = 4,
    uaz_pickup_1 = 5,
    Patriot = 6,
    Uaz_buxanka_3 = 7,
    Uaz_buxanka_2 = 8,
    UAZPickup2 = 9,
}
