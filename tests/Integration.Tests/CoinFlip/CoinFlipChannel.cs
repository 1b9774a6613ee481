/*
 * Binds the house's events to the coin flip's controller: Wire registers each event under two
 * spellings, with the parser for its payload and the handler that receives the result.
 */
using Engine.Scenes;
using OrvikApp.Core;

namespace Integration.Tests.CoinFlip;

/// <summary>The coin flip's events on its table's channel; each is applied by the controller on the main loop.</summary>
public sealed class CoinFlipChannel : Behaviour
{
    internal void Wire(TableChannel channel, CoinFlipController controller)
    {
        ArgumentNullException.ThrowIfNull(channel);
        ArgumentNullException.ThrowIfNull(controller);
        // Three events share OnRound, so a join, a new round and a timer tick take one path;
        // Board.Open returns early for a round already open.
        channel.On<CoinFlipPayloads.Round>("welcome", "Welcome", CoinFlipPayloads.Parse<CoinFlipPayloads.Round>, controller.OnRound);
        channel.On<CoinFlipPayloads.Round>("newRound", "NewRound", CoinFlipPayloads.Parse<CoinFlipPayloads.Round>, controller.OnRound);
        channel.On<CoinFlipPayloads.Round>("timerUpdate", "TimerUpdate", CoinFlipPayloads.Parse<CoinFlipPayloads.Round>, controller.OnRound);
        channel.On<CoinFlipPayloads.Flip>("flip", "Flip", CoinFlipPayloads.Parse<CoinFlipPayloads.Flip>, controller.OnFlip);
        channel.On<CoinFlipPayloads.Balance>("balanceUpdate", "BalanceUpdate", CoinFlipPayloads.Parse<CoinFlipPayloads.Balance>, controller.OnBalanceUpdate);
    }
}
