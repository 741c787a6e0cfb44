using Frostline.Game.Core;

namespace Frostline.Game.Triggers;

/// <summary>The fuel line's valve is open: the generator has fuel.</summary>
public sealed class ValveCompleted : Event
{
}

/// <summary>The generator runs: the station has power.</summary>
public sealed class GeneratorCompleted : Event
{
}

/// <summary>The radio is repaired and tuned in.</summary>
public sealed class RadioCompleted : Event
{
}
