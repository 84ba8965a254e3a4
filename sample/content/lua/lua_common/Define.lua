-- Names the sample's scripts share.
Define = {
  LoginPanel = "LoginPanel",
  LoginMusic = "bgm_login",
  DefaultAccount = "guest",
}
return Define
