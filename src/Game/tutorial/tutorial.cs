/// <summary>The tutorial's steps; <see cref="offtutor"/> as a next step ends a chain.</summary>
#pragma warning disable IDE1006 // the design names this type in lower case
public enum tutorial
#pragma warning restore IDE1006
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
    hitch = 10,
}
