-- Names the sample's scripts share.
Define = {
  LoginPanel = "Login",
  LoginMusic = "bgm_login",
  DefaultAccount = "guest",
}
return Define
