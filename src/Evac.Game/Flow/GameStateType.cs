using Quillon.Toolkit.FSM;

/// <summary>A state of the core controller's game machine; the started state also says who receives touch input.</summary>
public class GameStateType : StateBase<GameStateType>
{
    /// <summary>
    /// Gives the object that receives touch input while this state is current, asked afresh before every input call.
    /// Null means touch input is ignored in this state.
    /// </summary>
    public Func<IInputsListener?>? getInputsListenerFunc;
}
