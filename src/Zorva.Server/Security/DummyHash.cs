namespace Zorva.Server.Security;

/// <summary>
/// A stored-hash stand-in for addresses without an account: checking a password against it costs what checking a
/// real one does, so that the answer's timing does not tell which addresses have accounts.
/// </summary>
internal sealed class DummyHash(PasswordService passwords)
{
    public string Value { get; } = passwords.Hash(Secrets.NewToken());
}
