namespace Tessera.Game.Shell;

/// <summary>The cloud save's sign-in.</summary>
public interface ICloudSignIn
{
    /// <summary>Signs in asynchronously and calls back once with the result.</summary>
    void SignIn(Action<bool> done);
}
