using Quillon.Toolkit.FSM;

/// <summary>A state of the <see cref="AI"/>'s brain; it uses the update action only.</summary>
public class AIStateType : StateBase<AIStateType>
{
}
