namespace Skyramp.Game.State;

/// <summary>What ended a run short of the finish; the fail panel names it.</summary>
public enum FailCause { Crash, Water, Mine, Fall, FuelOut }
