namespace Tarn.GameServer;

/// <summary>
/// Where names, their owners and the best scores live. Every operation is one transaction, so several server processes
/// over one database answer alike. A failure is a <see cref="StoreException"/>.
/// </summary>
public interface IScoreStore : IAsyncDisposable
{
    /// <summary>What the log says the store is (no secret in it).</summary>
    string Description { get; }

    /// <summary>True when some name belongs to the token with this hash.</summary>
    Task<bool> IsTokenKnownAsync(byte[] tokenHash, CancellationToken cancel);

    /// <summary>
    /// Gives the name to the token when nobody holds it (or when it came from an import and nobody entered with it yet);
    /// true when the name is the token's afterwards, false when another token holds it.
    /// </summary>
    Task<bool> ClaimAsync(PlayerName name, byte[] tokenHash, CancellationToken cancel);

    /// <summary>Keeps the result when it beats the name's best in that battle (a tie keeps the older one) and answers the board.</summary>
    Task<BoardView> SubmitAsync(int battle, PlayerName name, int score, int stars, int rows, CancellationToken cancel);

    /// <summary>A battle's top rows and, when <paramref name="name"/> has a score there, its best and rank.</summary>
    Task<BoardView> BoardAsync(int battle, PlayerName name, int rows, CancellationToken cancel);

    /// <summary>
    /// Adds saved results under names nobody owns yet, keeping each name's best, unless an import under the same
    /// <paramref name="mark"/> was done before; the number of results taken, or -1 when it was already imported.
    /// </summary>
    Task<int> ImportAsync(string mark, IReadOnlyList<ImportedScore> scores, CancellationToken cancel);

    /// <summary>Throws when the database does not answer.</summary>
    Task CheckAsync(CancellationToken cancel);
}
