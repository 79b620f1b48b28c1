-- Modules the scripts open and close themselves (the shell hands these names to Game.ModuleOpen).
ModuleName = {
    Login = "Login",
    Create = "Create",
    Attribute = "Attribute",
    Sign = "Sign",
    Heroes = "Heroes",
    Campaign = "Campaign",
    Chat = "Chat",
}
