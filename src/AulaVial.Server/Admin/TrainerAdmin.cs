using AulaVial.Protocol;
using AulaVial.Server.Protocol;
using AulaVial.Server.Security;
using AulaVial.Server.Storage;

namespace AulaVial.Server.Admin;

/// <summary>Trainer accounts, for the server's commands, the demo seed and tests.</summary>
public sealed class TrainerAdmin(IGameStore store, TrainerPasswords passwords, TimeProvider clock)
{
    public const int MinPasswordLength = 8;

    public TrainerAdmin(IGameStore store) : this(store, new TrainerPasswords(), TimeProvider.System) { }

    /// <returns>false when the trainer already exists (nothing is changed then).</returns>
    /// <exception cref="ArgumentException">A user name or password outside the bounds.</exception>
    public Task<bool> AddAsync(string usuario, string password, CancellationToken ct = default)
    {
        CheckUser(usuario);
        CheckPassword(password);
        var creado = clock.GetUtcNow().ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
        return store.AddTrainerAsync(new TrainerRecord(usuario, passwords.Hash(password), true, creado), ct);
    }

    /// <summary>Sets a new password and ends the trainer's sessions: whoever knew the old one is signed out.</summary>
    /// <returns>false when there is no such trainer.</returns>
    public async Task<bool> SetPasswordAsync(string usuario, string password, CancellationToken ct = default)
    {
        CheckPassword(password);
        if (!await store.SetTrainerPasswordHashAsync(usuario, passwords.Hash(password), ct)) return false;
        await store.DeleteSessionsAsync(usuario, ct);
        return true;
    }

    /// <summary>Enables or disables a trainer. Either way their sessions end, so enabling again revives none.</summary>
    /// <returns>false when there is no such trainer.</returns>
    public async Task<bool> SetActiveAsync(string usuario, bool activo, CancellationToken ct = default)
    {
        if (!await store.SetTrainerActiveAsync(usuario, activo, ct)) return false;
        await store.DeleteSessionsAsync(usuario, ct);
        return true;
    }

    /// <summary>True when the trainer exists, is active and the password is theirs.</summary>
    public async Task<bool> CheckPasswordAsync(string usuario, string password, CancellationToken ct = default)
    {
        var trainer = await store.GetTrainerAsync(usuario, ct);
        return passwords.Verify(trainer?.PasswordHash, password) != PasswordCheck.Wrong && trainer!.Activo;
    }

    static void CheckUser(string usuario)
    {
        if (!Validate.IsBoundedText(usuario, FieldLimits.Usuario, allowEmpty: false) || usuario.Trim() != usuario)
            throw new ArgumentException(
                $"A trainer name is 1 to {FieldLimits.Usuario} characters, without control characters or surrounding blanks.",
                nameof(usuario));
    }

    static void CheckPassword(string password)
    {
        if (password.Length < MinPasswordLength || password.Length > FieldLimits.Password)
            throw new ArgumentException(
                $"A password is {MinPasswordLength} to {FieldLimits.Password} characters long.", nameof(password));
    }
}
