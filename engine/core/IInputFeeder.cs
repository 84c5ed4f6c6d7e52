namespace Vorn.Engine;

/// <summary>Changes the input state after the host read the devices (scripted input, replays, tests).</summary>
public interface IInputFeeder
{
    void Apply(GameLoop loop, InputState input);
}
