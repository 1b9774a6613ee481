/*
 * Steps of the splash in order; WaitingForNetwork is skipped when the network is already there.
 */
namespace OrvikApp.Splash;

public enum SplashState
{
    CheckingNetwork,
    WaitingForNetwork,
    FillingBar,
    WaitingForGate,
    Done,
}
