/// <summary>The tutorial's steps; <see cref="offtutor"/> as a next step ends a chain.</summary>
public enum tutorial
{
    gaz_tormoz = 0,
    arrows = 1,
    navi = 2,
    low = 3,
    lebedka1 = 4,
    lebedka2 = 5,
    lebedka3 = 6,
    timer = 7,
    offtutor = 8,
    strap = 9,
}
