/// <summary>The parts of a car a hard knock can damage: each works worse for the rest of the mission.</summary>
public enum CarModule { Tyre, Suspension, Engine }
